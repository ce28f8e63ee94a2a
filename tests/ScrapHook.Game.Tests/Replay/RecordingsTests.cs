using ScrapHook.Game.Cars;
using ScrapHook.Game.Flow;
using ScrapHook.Platform.Replay;
using ScrapHook.Platform.Storage;

namespace ScrapHook.Game.Tests.Replay;

/// <summary>
/// Fights played by hand in the real window (the mouse driven by xdotool under a virtual X server, see
/// docs/REPLAY.md) and recorded with --record. Each must replay headless to the outcome it recorded; when the
/// game's behaviour changes on purpose they are made again.
/// </summary>
public sealed class RecordingsTests
{
    public static string PathOf(string name) => Path.Combine(AppContext.BaseDirectory, "Recordings", name);

    [Theory]
    [InlineData("win-level2.shreplay", 2, "win")]
    [InlineData("loss-level8.shreplay", 8, "loss")]
    [InlineData("shop-upgrades-level3.shreplay", 3, "shop")]
    public void A_fight_recorded_in_the_window_replays_headless_to_the_outcome_it_recorded(string name, int level, string shows)
    {
        var file = ReplayFile.Load(PathOf(name), GameVersion.Current);
        var swapped = false;
        var upgrades = "";
        var report = HeadlessReplay.Play(file, atEnd: engine =>
        {
            swapped = engine.Prefs.HasKey(Car.UpgradeCamZoomKey);
            upgrades = engine.Prefs.GetString(GameData.StoreKey);
        });

        Assert.Equal("replay matches", report.Verdict);
        Assert.Empty(report.Errors);
        var outcome = report.Outcome!;
        Assert.Equal(level, outcome.LevelRow);
        var start = StoreOf(file.SavedState);
        Assert.False(start.HasKey(Car.UpgradeCamZoomKey));
        switch (shows)
        {
            case "win":
                Assert.Equal(1, outcome.PlayerPlace);
                Assert.True(swapped, "the player's car never became its next stage");
                break;
            case "loss":
                Assert.True(outcome.PlayerPlace > 1, $"place {outcome.PlayerPlace}");
                Assert.Equal(0, outcome.MoneyPaid);
                break;
            case "shop":
                // Bought on the start screen before Play: health twice, range once.
                Assert.Contains("{\"type\":1,\"level\":3}", upgrades, StringComparison.Ordinal);
                Assert.Contains("{\"type\":2,\"level\":2}", upgrades, StringComparison.Ordinal);
                Assert.DoesNotContain("\"level\":3", start.GetString(GameData.StoreKey), StringComparison.Ordinal);
                Assert.True(swapped, "the player's car never became its next stage");
                break;
        }
    }

    private static PreferenceStore StoreOf(byte[] savedState)
    {
        var folder = Directory.CreateTempSubdirectory("scraphook-state-");
        try
        {
            var path = Path.Combine(folder.FullName, "preferences.json");
            File.WriteAllBytes(path, savedState);
            return new PreferenceStore(path, message => Assert.Fail(message));
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }
}
