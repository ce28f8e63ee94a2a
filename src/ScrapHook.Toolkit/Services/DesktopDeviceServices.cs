using System.Net.NetworkInformation;
using ScrapHook.Platform.Input;

namespace ScrapHook.Toolkit.Services;

/// <summary>
/// The desktop's device services: vibration as a rumble of the first gamepad (given the engine's input, which the
/// window passes on to a connected pad; without it, or with no pad, a request does nothing), the operating
/// system's network state, HTTP GETs with a short time-out, and a low-memory warning when the process's available
/// memory runs low.
/// </summary>
public sealed class DesktopDeviceServices(InputState? gamepad = null) : DeviceServices
{
    public static readonly TimeSpan RequestTimeout = TimeSpan.FromSeconds(5);

    /// <summary>Seconds between two memory checks: reading the figures costs a little, so not every frame.</summary>
    public const float MemoryCheckInterval = 5f;

    /// <summary>Warn when less than this share of the memory available to the process is left.</summary>
    public const double LowMemoryShare = 0.1;

    private static readonly HttpClient Client = new() { Timeout = RequestTimeout };

    private float nextMemoryCheck;
    private bool isMemoryLow;
    private int collectionsAtLastCheck = -1;

    public override bool HasVibrator => gamepad is not null;

    public override bool IsInternetReachable
    {
        get
        {
            try
            {
                return NetworkInterface.GetIsNetworkAvailable();
            }
            catch (NetworkInformationException)
            {
                // Unknown network state: let the request decide.
                return true;
            }
        }
    }

    public override void Vibrate(long milliseconds) => gamepad?.RequestGamepadRumble(milliseconds / 1000f);

    public override Task<bool> HttpGetAsync(string url) => GetAsync(url);

    public override void Poll(float realTime)
    {
        if (realTime < nextMemoryCheck)
            return;
        nextMemoryCheck = realTime + MemoryCheckInterval;

        // The figures are those of the last collection, and reading them allocates: with no collection since the
        // last check they are the same, so the answer is too.
        int collections = GC.CollectionCount(0);
        if (collections == collectionsAtLastCheck)
            return;
        collectionsAtLastCheck = collections;
        GCMemoryInfo info = GC.GetGCMemoryInfo();
        bool low = IsLow(info.TotalAvailableMemoryBytes, info.MemoryLoadBytes);
        if (low && !isMemoryLow)
            RaiseLowMemory();
        isMemoryLow = low;
    }

    /// <summary>Whether the memory left (total available minus the present load) is under the low share.</summary>
    public static bool IsLow(long totalAvailableBytes, long memoryLoadBytes) =>
        totalAvailableBytes > 0 && totalAvailableBytes - memoryLoadBytes < totalAvailableBytes * LowMemoryShare;

    private static async Task<bool> GetAsync(string url)
    {
        try
        {
            using HttpResponseMessage response = await Client
                .GetAsync(url, HttpCompletionOption.ResponseHeadersRead).ConfigureAwait(false);
            return response.IsSuccessStatusCode;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or InvalidOperationException
                                      or UriFormatException or ArgumentException)
        {
            return false;
        }
    }
}
