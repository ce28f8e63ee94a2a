using System.Diagnostics;
using System.Globalization;
using System.Text;
using ScrapHook.Platform.Storage;

namespace ScrapHook.SaveKill;

/// <summary>The process that gets killed: it saves the store over and over and prints each save it finished. Each
/// round hands a few saves to the store's writer as frames do, the later ones replacing any still waiting, then
/// waits until the last is on disk.</summary>
public static class SavingChild
{
    public const string CounterKey = "counter";
    public const string PayloadKey = "payload";
    public const string MoneyKey = "money";
    private const int FramesPerSave = 3;

    private static readonly TimeSpan Lifetime = TimeSpan.FromMinutes(2);

    public static void Run(string storePath)
    {
        var store = new PreferenceStore(storePath, line => Console.Error.WriteLine(line));
        var counter = store.GetInt(CounterKey);
        var output = new StreamWriter(Console.OpenStandardOutput()) { AutoFlush = true };
        // The run kills the child within a second; the bound only keeps an orphan (its run aborted) from saving forever.
        var started = Stopwatch.StartNew();
        while (started.Elapsed < Lifetime)
        {
            for (var frame = 0; frame < FramesPerSave; frame++)
            {
                counter++;
                store.SetInt(CounterKey, counter);
                store.SetString(PayloadKey, Payload(counter));
                store.SetFloat(MoneyKey, Money(counter));
                store.FlushIfChanged();
            }

            store.Save();
            output.WriteLine(counter.ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>A text that follows from the counter, of changing length (up to about 12 KB) and not all ASCII.</summary>
    public static string Payload(int counter)
    {
        var builder = new StringBuilder();
        builder.Append(counter.ToString(CultureInfo.InvariantCulture)).Append(':');
        var length = (int)((uint)counter * 7919u % 3000u);
        for (var i = 0; i < length; i++)
        {
            builder.Append("çğış"[(counter + i) % 4]);
        }

        return builder.ToString();
    }

    public static float Money(int counter) => counter * 0.5f;
}
