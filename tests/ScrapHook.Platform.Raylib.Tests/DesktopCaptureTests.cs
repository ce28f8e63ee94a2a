/*
 * Runs the desktop program with timed capture in a temporary folder and judges the first picture
 * it writes, by size, number of colours and orientation.
 */
using System.Globalization;
using ScrapHook.Toolkit.Util;

namespace ScrapHook.Platform.Raylib.Tests;

public partial class DesktopWindowTests
{
    [WindowFact]
    public void Timed_capture_writes_pngs_of_the_whole_window_under_the_working_folder()
    {
        var folder = Directory.CreateTempSubdirectory("scraphook-capture-");
        try
        {
            var run = RunDesktop(folder.FullName, "--seconds", "3", "--capture");

            var report = RunReport().Match(run.Output);
            Assert.True(report.Success, $"no run report\n{run}");
            // Checked before the file, so that a failed run shows its own output instead of just a
            // missing picture.
            Assert.True(report.Groups["errors"].Value == "0", $"errors were logged\n{run}");
            var first = Path.Combine(folder.FullName, "Test", "test0.png");
            Assert.True(File.Exists(first), $"no capture file; the folder holds: {string.Join(", ", Directory.GetFileSystemEntries(folder.FullName, "*", SearchOption.AllDirectories))}");

            Assert.True(PictureDecoder.TryDecode(File.ReadAllBytes(first), out var width, out var height, out var pixels, out var error), error);
            Assert.Equal((1280, 720), (width, height));
            var colours = new HashSet<uint>();
            foreach (var p in pixels)
            {
                // Packs the channels into one number, so the set counts distinct colours; a blank
                // or nearly flat frame stays at or below 50.
                colours.Add((uint)(p.r * 255) << 16 | (uint)(p.g * 255) << 8 | (uint)(p.b * 255));
            }
            Assert.True(colours.Count > 50, $"the capture has only {colours.Count.ToString(CultureInfo.InvariantCulture)} colours");
            // Rows come out top first: the sky is at the top of the picture and the floor at the bottom.
            var top = pixels[(height - 1) * width + width / 2];
            // Index 640 is the middle of the bottom row and 719 * 1280 + 640 = 920960 that of the
            // top one, since the decoded array begins at the bottom.
            var bottom = pixels[width / 2];
            Assert.True(top.b > top.r && bottom.r > bottom.b, $"top {top}, bottom {bottom}: the picture is upside down");
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }
}
