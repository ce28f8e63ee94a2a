
namespace ScrapHook.Platform.Raylib.Tests;

public partial class DesktopWindowTests
{
    // The pause panel's card in a 1280x720 window, with a margin: the rest of the frame is the game behind it.
    private const int CardLeft = 300, CardRight = 980, CardTop = 70, CardBottom = 650;

    [WindowFact]
    public void Escape_during_a_fight_freezes_the_drawn_game_until_it_is_pressed_again()
    {
        var folder = Directory.CreateTempSubdirectory("scraphook-pause-");
        try
        {
            // The script ends the run once the game has resumed; the time limit only bounds a run that goes wrong.
            var run = RunDesktop(folder.FullName, "--seconds", "30", "--scripted-pause", "--end-with-script");

            Assert.True(run.Exit == 0, $"exit code {run.Exit}\n{run}");
            Assert.DoesNotContain("ERROR ", run.Errors, StringComparison.Ordinal);
            Assert.Contains("scripted: pressing ESC", run.Output, StringComparison.Ordinal);
            Assert.Contains("scripted: paused frames saved; pressing ESC to resume", run.Output, StringComparison.Ordinal);
            Assert.Contains("scripted: resumed", run.Output, StringComparison.Ordinal);

            var fight1 = BitmapFile.Read(Path.Combine(folder.FullName, "fight-1.bmp"));
            var fight2 = BitmapFile.Read(Path.Combine(folder.FullName, "fight-2.bmp"));
            var paused1 = BitmapFile.Read(Path.Combine(folder.FullName, "paused-1.bmp"));
            var paused2 = BitmapFile.Read(Path.Combine(folder.FullName, "paused-2.bmp"));

            // A quarter of a second of fight moves the picture; a whole second of pause leaves the game as it was.
            Assert.True(ChangedOutsideCard(fight1, fight2) > 1000, "the fight did not move between its two frames");
            Assert.Equal(0, ChangedOutsideCard(paused1, paused2));
            Assert.True(ChangedOutsideCard(fight2, paused1) > 1000, "the pause panel's dimmed backdrop is not drawn");
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    private static int ChangedOutsideCard(BitmapFile a, BitmapFile b)
    {
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        var changed = 0;
        for (var y = 0; y < a.Height; y++)
        {
            for (var x = 0; x < a.Width; x++)
            {
                var inCard = x >= CardLeft && x < CardRight && y >= CardTop && y < CardBottom;
                if (!inCard && a.Pixels[(y * a.Width) + x] != b.Pixels[(y * a.Width) + x])
                {
                    changed++;
                }
            }
        }
        return changed;
    }
}
