using ScrapHook.Platform;
using ScrapHook.Platform.Diagnostics;
using ScrapHook.Platform.Hosting;
using ScrapHook.Toolkit.Services;

namespace ScrapHook.Toolkit.Tests.Support;

/// <summary>
/// A headless engine for the app services: its own data folder, scripted device services, and the static
/// settings the services keep put back to their start values when the test ends.
/// </summary>
public sealed class ToolkitHost : IDisposable
{
    private readonly DeviceServices previousDevices;

    public ToolkitHost(string? resourcesRoot = null, string? dataPath = null)
    {
        Host = new HeadlessHost(resourcesRoot: resourcesRoot, dataPath: dataPath);
        previousDevices = DeviceServices.Current;
        DeviceServices.Current = Devices;
        Global.globalSettingsAsset = null;
    }

    public HeadlessHost Host { get; }

    public Engine Engine => Host.Engine;

    public FakeDeviceServices Devices { get; } = new();

    public IEnumerable<string> Lines(LogLevel level)
    {
        foreach (var line in Engine.Log.Lines)
        {
            if (line.Level == level)
                yield return line.Text;
        }
    }

    public void Dispose()
    {
        DeviceServices.Current = previousDevices;
        Global.globalSettingsAsset = null;
        Global.lowerResolutionOnLowMemoryDevice = false;
        Global.lowerQualityOnLowMemory = false;
        SecuredPrefs.useSecure = true;
        Host.Dispose();
    }
}
