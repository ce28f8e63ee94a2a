namespace ScrapHook.Platform.Raylib.Tests;

public class LanguageWindowTests
{
    // A fresh install on a Turkish system starts in Turkish; the walk then taps EN and TR on the settings card,
    // checks every label changed in the frame of the tap, and shows every screen in both languages, where a label
    // that cannot fit its box or shows a missing key is an error line.
    [WindowFact]
    public void A_turkish_system_starts_in_turkish_and_every_screen_holds_in_both_languages_at_two_window_sizes()
    {
        foreach (var size in (string[])["1280x720", "800x600"])
        {
            var folder = Directory.CreateTempSubdirectory("scraphook-lang-window-");
            try
            {
                var environment = new Dictionary<string, string?>
                {
                    ["LANG"] = "tr_TR.UTF-8",
                    ["LC_ALL"] = null,
                    ["LC_MESSAGES"] = null,
                };
                var run = DesktopWindowTests.RunDesktop(folder.FullName, environment,
                    "--seconds", "90", "--window", size, "--walk-screens");

                Assert.Contains("#Language: starting in \"tr\" (from the system language)", run.Output, StringComparison.Ordinal);
                Assert.Contains("walk: switched to en;", run.Output, StringComparison.Ordinal);
                Assert.Contains("walk: switched to tr;", run.Output, StringComparison.Ordinal);
                Assert.Contains("walk: tr LevelEndPanel shown", run.Output, StringComparison.Ordinal);
                Assert.Contains("walk: done", run.Output, StringComparison.Ordinal);
                Assert.True(run.Exit == 0 && !run.Errors.Contains("ERROR ", StringComparison.Ordinal), $"at {size}\n{run}");
            }
            finally
            {
                folder.Delete(recursive: true);
            }
        }
    }
}
