using System.Diagnostics;
using System.Globalization;

namespace ScrapHook.Platform.Raylib.Tests;

/// <summary>
/// An X display for one window test: a virtual X server of the test's own when Xvfb is installed, else the display
/// the tests inherited. The server is asked to choose a free display number itself and to report it only once it
/// accepts connections (-displayfd), so parallel runs never race for a number and no client connects too early. It
/// never resets when its last client leaves (-noreset): a server resetting refuses the connections made meanwhile.
/// </summary>
internal sealed class VirtualDisplay : IDisposable
{
    private readonly Process? _server;

    private VirtualDisplay(string name, Process? server)
    {
        Name = name;
        _server = server;
    }

    /// <summary>The value for DISPLAY, such as ":101".</summary>
    public string Name { get; }

    public static VirtualDisplay Start()
    {
        if (DisplayAccess.Xvfb is not { } xvfb)
        {
            return new VirtualDisplay(DisplayAccess.InheritedDisplay
                ?? throw new InvalidOperationException("no Xvfb and no DISPLAY: a window test cannot run here"), null);
        }
        var start = new ProcessStartInfo(xvfb)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in (string[])["-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp", "-noreset"])
        {
            start.ArgumentList.Add(arg);
        }
        var server = Process.Start(start) ?? throw new InvalidOperationException("Xvfb did not start");
        var serverErrors = server.StandardError.ReadToEndAsync();
        var announced = server.StandardOutput.ReadLineAsync();
        if (!announced.Wait(TimeSpan.FromSeconds(60)) || !int.TryParse(announced.Result, NumberStyles.None, CultureInfo.InvariantCulture, out var number))
        {
            Stop(server);
            throw new InvalidOperationException($"Xvfb announced no display within 60 s; it said:\n{Finished(serverErrors)}");
        }
        return new VirtualDisplay(":" + number.ToString(CultureInfo.InvariantCulture), server);
    }

    public void Dispose()
    {
        if (_server is not null)
        {
            Stop(_server);
        }
    }

    private static void Stop(Process server)
    {
        if (!server.HasExited)
        {
            server.Kill();
            server.WaitForExit(10_000);
        }
        server.Dispose();
    }

    private static string Finished(Task<string> output) => output.Wait(TimeSpan.FromSeconds(5)) ? output.Result : "(nothing)";
}
