using ScrapHook.SaveKill;

namespace ScrapHook.Platform.Tests.Storage;

public sealed class PreferenceStoreKillTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "prefs-kill-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    // A short version of the bench run (bench/ScrapHook.SaveKill runs 200): a process saving in a loop is killed at
    // seeded random moments, and after every kill the store and its backup must both be whole saves.
    [Fact]
    public void Killing_a_process_while_it_saves_leaves_a_whole_store_and_a_whole_backup()
    {
        var lines = new List<string>();

        var report = KillRun.Run(folder, kills: 15, seed: 7, lines.Add);

        Assert.True(report.Failures == 0, report.Summary + Environment.NewLine + string.Join(Environment.NewLine, lines));
    }
}
