using ScrapHook.Platform;
using ScrapHook.Platform.Scenes;

namespace ScrapHook.Toolkit.Services;

/// <summary>
/// Starts the analytics services once per app run and logs each pause and resume of the app (the window losing or
/// regaining the focus, or being minimised and restored). No analytics service
/// exists here, so starting writes one line and nothing is ever sent. The engine keeps no object across scene
/// loads, so what has to outlive a scene (the start and the pause listener) is kept per engine instead.
/// </summary>
public sealed class ManagerAnalytics : Behaviour
{
    public const string logTag = "ManagerAnalytics";

    [ThreadStatic]
    private static Engine? startedFor;

    /// <summary>True once the services have been started in the running engine.</summary>
    public static bool IsStarted => startedFor is { } engine && ReferenceEquals(engine, Engine.Current);

    protected override void Start()
    {
        if (ReferenceEquals(startedFor, Engine))
            return;
        startedFor = Engine;
        UtilScript.Log(logTag, "Analytics started: engine analytics and device statistics on; no data is sent");
        Engine.Pause.FocusChanged += OnFocusChanged;
    }

    /// <summary>Logs whether the app has paused ("True") or resumed ("False").</summary>
    public static void OnApplicationPause(bool pauseStatus) =>
        UtilScript.Log(logTag, "OnApplicationPause. isPaused?: " + (pauseStatus ? "True" : "False"));

    // The host reports the window losing the focus or being minimised as a focus loss: the app's pause.
    private static void OnFocusChanged(bool focused) => OnApplicationPause(!focused);
}
