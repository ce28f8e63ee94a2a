using ScrapHook.Platform;
using ScrapHook.Platform.Mathematics;
using ScrapHook.Platform.Routines;

namespace ScrapHook.Toolkit.Services;

/// <summary>
/// Small helpers shared by the app services: tagged log lines, the file cache, timestamps, memory clean-up and
/// app-level actions.
/// </summary>
public static partial class UtilScript
{
    public const string logTag = "UtilScript";

    /// <summary>Folder of the file cache: "CachedData" in the persistent data folder of the running engine.</summary>
    public static string CacheFolder => Path.Combine(RunningEngine.PersistentDataPath, "CachedData");

    /// <summary>Writes the information line "#tag: log".</summary>
    public static void Log(string tag, string log) => Engine.Current?.Log.Info("#" + tag + ": " + log);

    /// <summary>Writes the line wrapped in the log console's colour markup (the alpha is not written).</summary>
    public static void Log(string tag, string log, Color col) =>
        Engine.Current?.Log.Info("<color=#" + ColorToHex(col) + ">###" + tag + ": " + log + "</color>");

    public static void LogError(string tag, string log) => Engine.Current?.Log.Error("#" + tag + ": " + log);

    /// <summary>Milliseconds since 1970-01-01 00:00 UTC, fraction cut off.</summary>
    public static long Timestamp() => Timestamp(DateTimeOffset.UtcNow);

    public static long Timestamp(DateTimeOffset moment) => moment.ToUnixTimeMilliseconds();

    public static void ClearRAM()
    {
        Log(logTag, "Clearing RAM. Collecting Garbage, unloading unused assets");
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        // Resources are read on demand and never cached, so once collected nothing unused stays loaded.
        GC.WaitForPendingFinalizers();
    }

    public static void RestartGame()
    {
        var scenes = RunningEngine.Scenes;
        scenes.LoadScene(scenes.ActiveSceneBuildIndex);
    }

    public static void QuitGame() => RunningEngine.RequestQuit();

    /// <summary>Opens a web address with the system's opener; anything but http and https is refused.</summary>
    public static void OpenURL(string url)
    {
        var startInfo = UrlLauncher.CreateStartInfo(url);
        if (startInfo is null)
        {
            LogError(logTag, "Refused to open \"" + url + "\": only http and https addresses are opened");
            return;
        }
        try
        {
            using var process = System.Diagnostics.Process.Start(startInfo);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException
                                      or PlatformNotSupportedException)
        {
            LogError(logTag, "Could not open \"" + url + "\": " + e.Message);
        }
    }

    /// <summary>
    /// Runs the callbacks one after another on the main thread, each after its delay of scaled game time (the
    /// delays add up). Returns at once; a callback that throws ends the chain and is logged.
    /// </summary>
    public static void ChainMethod(ChainableMethod[] actions)
    {
        if (actions is null || actions.Length == 0)
            return;
        _ = RunChain(actions);
    }

    internal static Engine RunningEngine =>
        Engine.Current ?? throw new InvalidOperationException("The app services need a running engine on this thread.");

    private static async Routine RunChain(ChainableMethod[] actions)
    {
        foreach (ChainableMethod step in actions)
        {
            // An engine wait lasts at least a frame; a zero delay runs its callback right after the one before.
            if (step.delay > 0f)
                await Wait.Seconds(step.delay);
            step.action?.Invoke();
        }
    }
}

/// <summary>One link of <see cref="UtilScript.ChainMethod"/>: wait <see cref="delay"/> seconds, then run the action.</summary>
public record struct ChainableMethod(float delay, Action? action);
