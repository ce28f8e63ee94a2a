/*
 * Applies app-wide options when the component awakes, then keeps device services polled each frame
 * and answers their low-memory event for as long as it lives. Sound and vibration settings are
 * stored in Global; the switch methods flip them and the update methods carry them over to the
 * icons, the master volume and the cached vibration flag. Sound changes go through ManagerSound,
 * which calls back here to refresh, while a vibration switch takes effect only after
 * UpdateSwitchVibration. Start runs the first refresh and hides the loading overlay.
 */
using ScrapHook.Platform;
using ScrapHook.Platform.Audio;
using ScrapHook.Platform.Mathematics;
using ScrapHook.Platform.Routines;
using ScrapHook.Platform.Scenes;
using ScrapHook.Platform.UI;

namespace ScrapHook.Toolkit.Services;

/// <summary>
/// The scene's app-services component: app options at creation, camera adapters, the sound and vibration toggles,
/// vibrations, language refresh, the connectivity check, the loading overlay and the low-memory answer.
/// </summary>
public class Maintainer : Singleton<Maintainer>
{
    public const string logTag = "Maintainer";

    public bool isVibrationSupporting;
    public bool isVibrationON;
    public Image? vibrationImage;
    public Image? soundImage;
    public SceneObject? loadingPopup;
    [NonCopied]
    private Routine pulseRoutine;
    private readonly Wait vibrateContinuousDelay = Wait.Seconds(Global.continuousVibrateMS);
    public bool UseCameraFovAdapter;
    public List<CameraSet> SelectedCameras = [];

    [NonCopied]
    private DeviceServices? subscribedDevices;

    protected override void Awake()
    {
        base.Awake();
        // The base call can leave this component destroyed, and such an instance must not go on to
        // write app options or move cameras.
        if (IsDestroyed)
            return;
        AppOptions app = AppOptions.Of(Engine);
        app.TargetFrameRate = 60;
        app.RunInBackground = true;
        app.MultiTouchEnabled = true;
        app.ScreenNeverSleeps = true;
        if (UseCameraFovAdapter)
        {
            foreach (CameraSet cameraSet in SelectedCameras)
                cameraSet?.Apply();
        }
        isVibrationSupporting = DeviceServices.Current.HasVibrator;
    }

    protected override void Start()
    {
        // The instance is kept so that OnDestroy unsubscribes from the same object, even if
        // Current has changed by then; it stays null when Start never ran.
        subscribedDevices = DeviceServices.Current;
        subscribedDevices.LowMemory += OnLowMemory;
        SetElements();
    }

    protected override void Update() => DeviceServices.Current.Poll(Time.UnscaledTime);

    protected override void OnDestroy()
    {
        if (subscribedDevices is not null)
            subscribedDevices.LowMemory -= OnLowMemory;
        subscribedDevices = null;
    }

    public void Vibrate(bool isLow)
    {
        if (isVibrationSupporting && isVibrationON)
            DeviceServices.Current.Vibrate(isLow ? 100 : 200);
    }

    public void VibrateContinuous(bool setActive)
    {
        if (!isVibrationSupporting || !isVibrationON)
            return;
        // Stopping first keeps a repeated call with true from running two pulse loops at once.
        pulseRoutine.Stop();
        pulseRoutine = setActive ? StartRoutine(Pulse()) : default;
    }

    /// <summary>
    /// Flips only the stored value: 0 becomes 1, anything else becomes 0. Vibrate keeps using the
    /// old isVibrationON until UpdateSwitchVibration runs.
    /// </summary>
    public void SwitchVibrate() => Global.vibration = Global.vibration == 0 ? 1 : 0;

    public void SwitchSound() => ManagerSound.Instance?.ChangeSoundState();

    public void UpdateSwitchVibration()
    {
        int v = Global.vibration;
        if (vibrationImage.IsAlive())
            vibrationImage.Color = v == 1 ? Color.White : Global.halfOpacityColor;
        isVibrationON = v == 1;
    }

    /// <summary>
    /// The master volume is set even without a sound icon; only a stored value of exactly 1 counts
    /// as on.
    /// </summary>
    public void UpdateSwitchSound()
    {
        bool on = Global.sound == 1;
        AudioListener.Volume = on ? 1f : 0f;
        if (soundImage.IsAlive())
            soundImage.Color = on ? Color.White : Global.halfOpacityColor;
    }

    public void SetElements()
    {
        UpdateSwitchVibration();
        if (soundImage.IsAlive())
            UpdateSwitchSound();
        Loading(false);
    }

    public void Loading(bool willOpen)
    {
        if (loadingPopup.IsAlive())
            loadingPopup.SetActive(willOpen);
    }

    public void LanguageChanged(string changedLanguage)
    {
        UtilScript.Log(logTag, "Language Changed To: " + changedLanguage);
        var setters = new List<ILanguageSetter>();
        FindObjectsOfTypeAll(setters);
        foreach (ILanguageSetter setter in setters)
            setter.Set();
    }

    /// <summary>
    /// A routine (for the caller to start) that reports once through <paramref name="callback"/> whether the first
    /// connectivity endpoint answered without error. It polls the request each frame, so the frame never waits.
    /// </summary>
    public async Routine IsConnectedToInternet(Action<bool> callback)
    {
        DeviceServices devices = DeviceServices.Current;
        // Reading the first endpoint needs a non-empty list, so an empty one reports false, just
        // like an unreachable network.
        if (!devices.IsInternetReachable || Global.netCheckURLs.Length == 0)
        {
            callback?.Invoke(false);
            return;
        }
        Task<bool> request = devices.HttpGetAsync(Global.netCheckURLs[0]);
        while (!request.IsCompleted)
            await Wait.Frame;
        // Success is tested first because reading Result on a failed or cancelled task would
        // throw.
        callback?.Invoke(request.IsCompletedSuccessfully && request.Result);
    }

    public static void OnLowMemory()
    {
        UtilScript.Log(logTag, "Low Memory Detected");
        UtilScript.ClearRAM();
        if (Global.lowerQualityOnLowMemory && Engine.Current is { } engine && AppOptions.Of(engine).QualityLevel != 0)
            UtilScript.SetQualityLevel(0);
    }

    private async Routine Pulse()
    {
        // Never ends by itself; VibrateContinuous stops it through pulseRoutine. The wait comes
        // first, so the first pulse follows one full delay.
        while (true)
        {
            await vibrateContinuousDelay;
            DeviceServices.Current.Vibrate(100);
        }
    }
}
