using System.Diagnostics;
using ScrapHook.Game.Cars;
using ScrapHook.Game.Flow;
using ScrapHook.Platform.Audio;
using ScrapHook.Platform.Mathematics;
using ScrapHook.Platform.Raylib.Audio;
using ScrapHook.Platform.Replay;
using ScrapHook.Toolkit.Util;

namespace ScrapHook.FormatFuzz;

/// <summary>One input through the entry point the game uses for it. The last line says what came of it; the
/// exit code is 0 when the input played or decoded, 2 when it was refused, 3 when it did harm the reader let
/// through (a car left at a position that is not a number).</summary>
internal static class Child
{
    public static int Replay(string path)
    {
        ReplayFile file;
        try
        {
            file = ReplayFile.Load(path, GameVersion.Current);
        }
        catch (ReplayFormatException e)
        {
            Console.WriteLine("refused: " + e.Message);
            return 2;
        }

        var broken = "";
        var report = HeadlessReplay.Play(file, atEnd: _ => broken = NonFiniteCar());
        foreach (var error in report.Errors)
        {
            Console.WriteLine("error: " + error.Split('\n')[0]);
        }

        Console.WriteLine($"played: {report.Verdict} ({report.Frames} frames, {report.Errors.Count} error lines){broken}");
        return broken.Length > 0 ? 3 : 0;
    }

    public static int Picture(string path)
    {
        var data = File.ReadAllBytes(path);
        var clock = Stopwatch.StartNew();
        var ok = PictureDecoder.TryDecode(data, out var width, out var height, out Color[] _, out var error);
        var took = clock.Elapsed.TotalSeconds.ToString("0.000", System.Globalization.CultureInfo.InvariantCulture);
        Console.WriteLine(ok ? $"decoded: {width}x{height} in {took} s" : $"refused: {error} in {took} s");
        return ok ? 0 : 2;
    }

    public static int Sound(string path)
    {
        var data = File.ReadAllBytes(path);
        var lines = new List<string>();
        var samples = RaylibAudio.LoadedSamples(AudioClip.Named("fuzzed"), _ => data, lines.Add);
        Console.WriteLine(samples > 0 ? $"played: {samples} samples" : "refused: " + string.Join(" | ", lines));
        return samples > 0 ? 0 : 2;
    }

    private static string NonFiniteCar()
    {
        if (CarManager.Instance is not { } roster)
        {
            return "";
        }

        foreach (var car in roster.cars)
        {
            var p = car.Transform.Position;
            if (!(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z)))
            {
                return $"; car {car.Name} at {p}";
            }
        }

        return "";
    }
}
