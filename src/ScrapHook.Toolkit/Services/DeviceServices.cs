namespace ScrapHook.Toolkit.Services;

/// <summary>
/// The phone-style device services behind the app maintainer: vibration, network reachability, a plain HTTP GET
/// and the low-memory warning. <see cref="Current"/> is the desktop's by default; tests put in their own.
/// </summary>
public abstract class DeviceServices
{
    public static DeviceServices Current { get; set; } = new DesktopDeviceServices();

    /// <summary>Raised on the main thread when available memory runs low.</summary>
    public event Action? LowMemory;

    public abstract bool HasVibrator { get; }

    /// <summary>False only when no network is reachable at all; a true answer still needs a request to confirm.</summary>
    public abstract bool IsInternetReachable { get; }

    public abstract void Vibrate(long milliseconds);

    /// <summary>Sends an HTTP GET; the task answers true when it finished without a network error or error status.
    /// It never faults and is never awaited on the main thread: callers poll it from the frame loop.</summary>
    public abstract Task<bool> HttpGetAsync(string url);

    /// <summary>Called from the frame loop with the real time; lets a service raise its warnings on the main thread.</summary>
    public virtual void Poll(float realTime)
    {
    }

    public void RaiseLowMemory() => LowMemory?.Invoke();
}
