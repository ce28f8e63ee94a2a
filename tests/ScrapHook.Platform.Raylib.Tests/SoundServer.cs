using System.Diagnostics;

namespace ScrapHook.Platform.Raylib.Tests;

/// <summary>
/// A sound server of one test's own, whose only output is a null sink recorded to a file: what a player would hear.
/// The server runs as a plain user daemon on a private runtime folder (so it never meets the machine's own server and
/// runs as root too), and a program run with <see cref="RuntimeFolder"/> as XDG_RUNTIME_DIR plays into it.
/// </summary>
internal sealed class SoundServer : IDisposable
{
    public const int SampleRate = 44100;
    public const int Channels = 2;

    private readonly Process _server;
    private readonly Process _recorder;
    private readonly string _recording;

    private SoundServer(string runtimeFolder, Process server, Process recorder, string recording)
    {
        RuntimeFolder = runtimeFolder;
        _server = server;
        _recorder = recorder;
        _recording = recording;
    }

    public string RuntimeFolder { get; }

    /// <summary>The sound server and the recorder are installed (pulseaudio and parec).</summary>
    public static bool Installed => DisplayAccess.FindOnPath("pulseaudio") is not null && DisplayAccess.FindOnPath("parec") is not null
        && DisplayAccess.FindOnPath("pactl") is not null;

    /// <summary>Starts the server in <paramref name="folder"/> and records its sink; throws with the server's words when it does not come up.</summary>
    public static SoundServer Start(string folder)
    {
        var runtime = Directory.CreateDirectory(Path.Combine(folder, "run")).FullName;
        var server = Launch(runtime, "pulseaudio", "-n", "--daemonize=no", "--exit-idle-time=-1", "--disallow-exit",
            "--log-target=stderr", "-L", "module-null-sink sink_name=cap", "-L", "module-native-protocol-unix auth-anonymous=1");
        var serverWords = server.StandardError.ReadToEndAsync();
        var answered = false;
        for (var attempt = 0; attempt < 100 && !server.HasExited; attempt++)
        {
            if (Run(runtime, "pactl", "info") == 0)
            {
                answered = true;
                break;
            }
            Thread.Sleep(100);
        }
        if (!answered || Run(runtime, "pactl", "set-default-sink", "cap") != 0)
        {
            Stop(server);
            throw new InvalidOperationException($"the sound server did not answer within 10 s; it said:\n{Finished(serverWords)}");
        }
        var recording = Path.Combine(folder, "recording.raw");
        var recorder = Launch(runtime, "/bin/sh", "-c",
            $"exec parec -d cap.monitor --format=s16le --rate={SampleRate} --channels={Channels} --latency-msec=50 > '{recording}'");
        return new SoundServer(runtime, server, recorder, recording);
    }

    /// <summary>Ends the recording and returns its samples, left and right interleaved.</summary>
    public short[] StopRecording()
    {
        Stop(_recorder);
        var bytes = File.ReadAllBytes(_recording);
        var samples = new short[bytes.Length / 2];
        Buffer.BlockCopy(bytes, 0, samples, 0, samples.Length * 2);
        return samples;
    }

    public void Dispose()
    {
        Stop(_recorder);
        Stop(_server);
        _recorder.Dispose();
        _server.Dispose();
    }

    private static Process Launch(string runtime, string program, params string[] arguments)
    {
        var start = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }
        start.Environment["XDG_RUNTIME_DIR"] = runtime;
        start.Environment.Remove("PULSE_SERVER");
        return Process.Start(start) ?? throw new InvalidOperationException($"{program} did not start");
    }

    private static int Run(string runtime, string program, params string[] arguments)
    {
        using var process = Launch(runtime, program, arguments);
        if (!process.WaitForExit(5_000))
        {
            process.Kill();
            return -1;
        }
        return process.ExitCode;
    }

    private static void Stop(Process process)
    {
        try
        {
            if (!process.HasExited)
            {
                process.Kill();
                process.WaitForExit(10_000);
            }
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }
    }

    private static string Finished(Task<string> output) => output.Wait(TimeSpan.FromSeconds(5)) ? output.Result : "(nothing)";
}
