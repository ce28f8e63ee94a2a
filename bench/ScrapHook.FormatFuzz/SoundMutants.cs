/*
 * Builds one malformed WAV image per call of Next and leaves a one-line account of it in Describe.
 * All choices come from the Random passed in, so equal seeds and equal calls give equal bytes, and
 * adding or reordering a draw changes every later file. Next draws the header values first, writes
 * the chunks in order to a memory stream, patches the RIFF size once the length is known, and may
 * then cut the end off.
 */
using System.Buffers.Binary;
using System.Globalization;

namespace ScrapHook.FormatFuzz;

/// <summary>
/// Hostile sound files: a WAV file's header fields set to the worst values they can hold (no channels or
/// thousands, a rate of nought, sample sizes no format has, compressed formats), chunk sizes that claim far
/// more than follows, and files cut short.
/// </summary>
internal sealed class SoundMutants(Random random)
{
    /// <summary>
    /// Empty until the first Next, then overwritten by each call, so read it before asking for
    /// another file.
    /// </summary>
    public string Describe { get; private set; } = "";

    public byte[] Next()
    {
        // The repeated 1 is drawn twice as often as any other format.
        ushort[] formats = [1, 1, 3, 0xFFFE, 2, 0x11, 6, 7, 0, 0xFFFF];
        ushort[] channelCounts = [1, 2, 0, 255, 0xFFFF, 8];
        uint[] rates = [22050, 44100, 0, 1, 0xFFFFFFFF, 384000];
        ushort[] bits = [16, 8, 24, 32, 64, 0, 1, 4, 255, 0xFFFF];
        var format = formats[random.Next(formats.Length)];
        var channels = channelCounts[random.Next(channelCounts.Length)];
        var rate = rates[random.Next(rates.Length)];
        var depth = bits[random.Next(bits.Length)];
        // Two times in three this agrees with the other fields: 2 channels of 16 bits give 4,
        // while 1 channel of 4 bits rounds down to 0.
        var blockAlign = (ushort)(random.Next(3) == 0 ? random.Next(65536) : channels * depth / 8);
        var sampleBytes = random.Next(4) == 0 ? random.Next(0, 16) : random.Next(16, 200_000);
        uint[] claims = [(uint)sampleBytes, 0, 0xFFFFFFFF, 0x7FFFFFFF, (uint)sampleBytes + 1, 0x80000000];
        var dataClaim = claims[random.Next(claims.Length)];
        var fmtExtra = random.Next(3) == 0 ? random.Next(0, 64) : 0;
        // The honest claim is the 16 bytes of fixed fields written below plus the extras.
        uint fmtClaim = random.Next(6) == 0 ? 0xFFFFFFF0u : (uint)(16 + fmtExtra);
        var junk = random.Next(4) == 0;

        var output = new MemoryStream();
        output.Write("RIFF"u8);
        // Zero marks a size to be patched with the true one at the end.
        Write32(output, random.Next(4) == 0 ? 0xFFFFFFFF : 0);
        output.Write("WAVE"u8);
        if (junk)
        {
            output.Write("LIST"u8);
            // 7 is the real length of the body that follows.
            Write32(output, random.Next(2) == 0 ? 0xFFFFFFFE : 7);
            output.Write("INFOxyz"u8);
        }

        output.Write("fmt "u8);
        Write32(output, fmtClaim);
        Write16(output, format);
        Write16(output, channels);
        Write32(output, rate);
        Write32(output, (uint)(rate * blockAlign));
        Write16(output, blockAlign);
        Write16(output, depth);
        var extra = new byte[fmtExtra];
        random.NextBytes(extra);
        // The extras open with their own two-byte length, so 20 extra bytes claim 18 or 65535.
        if (fmtExtra >= 2)
        {
            BinaryPrimitives.WriteUInt16LittleEndian(extra, (ushort)(random.Next(2) == 0 ? fmtExtra - 2 : 0xFFFF));
        }

        output.Write(extra);
        output.Write("data"u8);
        Write32(output, dataClaim);
        var samples = new byte[sampleBytes];
        random.NextBytes(samples);
        output.Write(samples);
        var bytes = output.ToArray();
        // The true size leaves out the 8 bytes of tag and size field; set before the cut, it still
        // counts the bytes a cut removes.
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(4), BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(4)) == 0 ? (uint)(bytes.Length - 8) : 0xFFFFFFFF);
        // A cut can fall anywhere, even at 0, which returns an empty array.
        var cut = random.Next(5) == 0 ? random.Next(0, bytes.Length) : bytes.Length;
        Describe = string.Create(CultureInfo.InvariantCulture,
            $"wav: format {format}, {channels} channels, {rate} Hz, {depth} bits, block {blockAlign}, fmt claims {fmtClaim}, data {sampleBytes} bytes claiming {dataClaim}{(junk ? ", a LIST chunk first" : "")}{(cut < bytes.Length ? $", cut at {cut}" : "")}");
        return bytes[..cut];
    }

    private static void Write16(Stream output, ushort value)
    {
        Span<byte> raw = stackalloc byte[2];
        BinaryPrimitives.WriteUInt16LittleEndian(raw, value);
        output.Write(raw);
    }

    private static void Write32(Stream output, uint value)
    {
        Span<byte> raw = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32LittleEndian(raw, value);
        output.Write(raw);
    }
}
