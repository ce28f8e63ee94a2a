using System.Globalization;
using System.Text;

namespace ScrapHook.Tests.Shared;

/// <summary>
/// Seeded mutations of a valid file, the way a tester attacks a format: bit flips, bytes set at random, cuts,
/// deleted and repeated runs, and tokens spliced in (non-finite and huge numbers, type swaps, broken escapes, invalid
/// UTF-8, deep nesting). The same seed gives the same inputs everywhere.
/// </summary>
internal sealed class Mutations
{
    /// <summary>Inputs per format: a few thousand by default, more with SCRAPHOOK_FUZZ_INPUTS for a long run.</summary>
    public static int Count =>
        int.TryParse(Environment.GetEnvironmentVariable("SCRAPHOOK_FUZZ_INPUTS"), NumberStyles.Integer,
            CultureInfo.InvariantCulture, out var count) && count > 0 ? count : 2000;

    private static readonly byte[][] Tokens =
    [
        .. new[]
        {
            "NaN", "\"NaN\"", "Infinity", "\"Infinity\"", "-Infinity", "\"-Infinity\"", "1e39", "-1e39", "1e400",
            "3.5e38", "99999999999999999999999999999999999999999", "-2147483649", "2147483648", "1.5", "-0", "0",
            "null", "true", "false", "[]", "{}", "\"\"", "\"x\"", "\"\\ud800\"", "\"\\udc00x\"", "\\ud800", "\\u0000",
            "\\n", "\\", "\"", ",", ":", "[", "]", "{", "}", "\n", "\u0000", "ç", "İ", "\"\u2028\"",
            new string('[', 200), new string('{', 70), string.Concat(Enumerable.Repeat("{\"a\":", 80)),
            new string('9', 400), "=", "==", "+/", "AAAA",
        }.Select(Encoding.UTF8.GetBytes),
        [0xFF], [0xFE, 0xFF], [0xC3, 0x28], [0xE2, 0x82], [0xED, 0xA0, 0x80], [0xF4, 0x90, 0x80, 0x80], [0xEF, 0xBB, 0xBF],
    ];

    private readonly Random random;

    public Mutations(int seed) => random = new Random(seed);

    public byte[] Mutate(byte[] valid)
    {
        var data = new List<byte>(valid);
        var edits = 1 + random.Next(4);
        for (var e = 0; e < edits; e++)
        {
            Edit(data);
        }

        return [.. data];
    }

    public string Mutate(string valid) => Encoding.UTF8.GetString(Mutate(Encoding.UTF8.GetBytes(valid)));

    private void Edit(List<byte> data)
    {
        var at = data.Count == 0 ? 0 : random.Next(data.Count);
        switch (random.Next(8))
        {
            case 0 when data.Count > 0:
                data[at] ^= (byte)(1 << random.Next(8));
                break;
            case 1 when data.Count > 0:
                data[at] = (byte)random.Next(256);
                break;
            case 2:
                data.RemoveRange(at, data.Count - at);
                break;
            case 3 when data.Count > 0:
                data.RemoveRange(at, Math.Min(data.Count - at, 1 + random.Next(16)));
                break;
            case 4 when data.Count > 0:
                var run = data.GetRange(at, Math.Min(data.Count - at, 1 + random.Next(32)));
                data.InsertRange(random.Next(data.Count + 1), run);
                break;
            case 5 or 6:
                data.InsertRange(at, Tokens[random.Next(Tokens.Length)]);
                break;
            default:
                ReplaceValue(data, at);
                break;
        }
    }

    // A type swap: the number or quoted text at or after a place is replaced by a token.
    private void ReplaceValue(List<byte> data, int at)
    {
        var start = at;
        while (start < data.Count && !IsValueStart(data[start]))
        {
            start++;
        }

        if (start == data.Count)
        {
            data.InsertRange(at, Tokens[random.Next(Tokens.Length)]);
            return;
        }

        var end = start + 1;
        if (data[start] == '"')
        {
            while (end < data.Count && data[end] != '"')
            {
                end++;
            }

            end = Math.Min(end + 1, data.Count);
        }
        else
        {
            while (end < data.Count && (char.IsAsciiDigit((char)data[end]) || data[end] is (byte)'.' or (byte)'e' or (byte)'-' or (byte)'+'))
            {
                end++;
            }
        }

        data.RemoveRange(start, end - start);
        data.InsertRange(start, Tokens[random.Next(Tokens.Length)]);
    }

    private static bool IsValueStart(byte b) => b == '"' || b == '-' || char.IsAsciiDigit((char)b);

    /// <summary>The input as a short printable text for a failure message.</summary>
    public static string Show(byte[] input) =>
        Convert.ToHexString(input.AsSpan(0, Math.Min(input.Length, 200)));
}
