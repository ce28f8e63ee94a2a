namespace ScrapHook.Toolkit.Services;

// Small helpers shared by the app services: tagged logs, the file cache, timestamps, app-level actions.
public static partial class UtilScript
{
    public const string logTag = "UtilScript";

    /// <summary>Milliseconds since 1970-01-01 00:00 UTC, fraction cut off.</summary>
    public static long Timestamp() => Timestamp(DateTimeOffset.UtcNow);

    public static long Timestamp(DateTimeOffset moment) => moment.ToUnixTimeMilliseconds();
}
