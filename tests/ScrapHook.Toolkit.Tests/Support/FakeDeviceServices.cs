using ScrapHook.Toolkit.Services;

namespace ScrapHook.Toolkit.Tests.Support;

/// <summary>Device services a test scripts: a vibrator or none, online or offline, requests it answers itself.</summary>
public sealed class FakeDeviceServices : DeviceServices
{
    public bool Vibrator { get; set; } = true;

    public bool Online { get; set; } = true;

    public List<long> Vibrations { get; } = [];

    public List<string> Requests { get; } = [];

    /// <summary>The answer of the next requests; complete it to finish them.</summary>
    public TaskCompletionSource<bool> Answer { get; set; } = new();

    public override bool HasVibrator => Vibrator;

    public override bool IsInternetReachable => Online;

    public override void Vibrate(long milliseconds) => Vibrations.Add(milliseconds);

    public override Task<bool> HttpGetAsync(string url)
    {
        Requests.Add(url);
        return Answer.Task;
    }
}
