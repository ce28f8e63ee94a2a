using System.Globalization;
using ScrapHook.Platform;
using ScrapHook.Platform.Mathematics;

namespace ScrapHook.Toolkit.Services;

/// <summary>
/// The app's static configuration: shared tuning values, the device profile worked out once at start, and the
/// persisted app settings (through <see cref="SecuredPrefs"/>). Set up on first use; survives scene loads.
/// </summary>
public static class Global
{
    private static GlobalSettingsAsset? _globalSettingsAsset;

    public const string logTag = "Global";

    public static bool isOverYPhone;
    public static bool isTablet;
    public static string defaultLanguage = "";
    public static float overYResolutionIncreaseRatio;
    public const int overYMaxMemoryLimit = 1256;
    public static bool isLowMemoryDevice;
    public static bool lowerResolutionOnLowMemoryDevice;
    public static bool lowerQualityOnLowMemory;
    public static int screenWidth;
    public static int screenHeight;
    public const float lowMemoryDeviceNegMultiplier = 1.4f;
    public static int adPerGame;
    public static float minInterstitialAdSeconds;
    public static DateTime lastInterstitialShownDate;
    public static string[] languages = [];
    public const float continuousVibrateMS = 0.25f;
    public static string[] netCheckURLs = [];
    public static Color halfOpacityColor;
    public static float popScaleDown;
    public static int gameCount;

    static Global()
    {
        SetUp();
    }

    /// <summary>The configuration asset, loaded from "GlobalData" on first use; setting null loads it again.</summary>
    [System.Diagnostics.CodeAnalysis.AllowNull]
    public static GlobalSettingsAsset globalSettingsAsset
    {
        get => _globalSettingsAsset ??= LoadSettingsAsset();
        set => _globalSettingsAsset = value;
    }

    public static int sound
    {
        get => SecuredPrefs.GetInt("sound", 1, false);
        set
        {
            SecuredPrefs.SetInt("sound", value);
            Maintainer.Instance?.UpdateSwitchSound();
        }
    }

    public static int vibration
    {
        get => SecuredPrefs.GetInt("vibration", 0, false);
        set
        {
            SecuredPrefs.SetInt("vibration", value);
            Maintainer.Instance?.UpdateSwitchVibration();
        }
    }

    public static string language
    {
        get => SecuredPrefs.GetString("lang", defaultLanguage);
        set => SecuredPrefs.SetString("lang", value);
    }

    public static int level
    {
        get => SecuredPrefs.GetInt("level");
        set => SecuredPrefs.SetInt("level", value);
    }

    public static bool canShowAd => adPerGame != 0;

    /// <summary>
    /// A weak-device test nothing in the app calls: under 1000 MB of memory or a single processor. The desktop
    /// reports no battery level and no graphics memory, so those two conditions never hold here.
    /// </summary>
    public static bool isLowDevice() =>
        UtilScript.RunningEngine.Screen.SystemMemoryMb < 1000 || Environment.ProcessorCount < 2;

    // "GlobalData" missing or unusable: one error line, then the built-in values (the password included), so the
    // settings still read and write.
    private static GlobalSettingsAsset LoadSettingsAsset()
    {
        var resources = UtilScript.RunningEngine.Resources;
        if (!resources.Exists(GlobalSettingsAsset.ResourceName))
        {
            UtilScript.LogError(logTag, "\"" + GlobalSettingsAsset.ResourceName
                + "\" not found; using the built-in settings");
            return new GlobalSettingsAsset();
        }
        string? text = resources.LoadText(GlobalSettingsAsset.ResourceName);
        string reason = "it cannot be read";
        GlobalSettingsAsset? asset = text is null ? null : GlobalSettingsAsset.FromJson(text, out reason);
        if (asset is null)
        {
            UtilScript.LogError(logTag, "\"" + GlobalSettingsAsset.ResourceName + "\" is unusable (" + reason
                + "); using the built-in settings");
            return new GlobalSettingsAsset();
        }
        return asset;
    }

    private static void SetUp()
    {
        defaultLanguage = "";
        overYResolutionIncreaseRatio = 0.47f;
        lowerResolutionOnLowMemoryDevice = false;
        lowerQualityOnLowMemory = false;
        adPerGame = 3;
        minInterstitialAdSeconds = 40;
        lastInterstitialShownDate = DateTime.Now;
        languages = ["en", "tr"];
        netCheckURLs = ["https://cp.cloudflare.com/generate_204", "https://connectivitycheck.gstatic.com/generate_204"];
        halfOpacityColor = new Color(1, 1, 1, 0.5f);
        popScaleDown = 0.85f;
        gameCount = 0;
        defaultLanguage = IsTurkish(CultureInfo.InstalledUICulture) ? languages[1] : languages[0];
        // Used before any engine exists, the profile keeps its zero values rather than failing the type for good.
        if (Engine.Current is not null)
            SetUpDeviceProfile();
    }

    /// <summary>Works out the device profile from the current screen and memory, lowering the resolution on a
    /// low-memory device when <see cref="lowerResolutionOnLowMemoryDevice"/> asks for it.</summary>
    internal static void SetUpDeviceProfile()
    {
        Engine engine = UtilScript.RunningEngine;
        AppOptions options = AppOptions.Of(engine);
        screenWidth = engine.Screen.Width;
        screenHeight = engine.Screen.Height;
        isLowMemoryDevice = UtilScript.IsLowMemoryDevice();
        if (isLowMemoryDevice && lowerResolutionOnLowMemoryDevice)
        {
            int width = (int)(screenWidth / lowMemoryDeviceNegMultiplier);
            int height = (int)(screenHeight / lowMemoryDeviceNegMultiplier);
            options.SetResolution(width, height, fullScreen: true);
            screenWidth = width;
            screenHeight = height;
            UtilScript.Log(logTag, "Low Memory Device Detected. New Resolution Setting. Width: " + width
                + ", Height: " + height);
            UtilScript.SetQualityLevel(0);
        }
        else if (options.QualityLevel != 1)
        {
            UtilScript.SetQualityLevel(1);
        }
        isOverYPhone = UtilScript.IsOverYPhone();
        isTablet = UtilScript.IsTablet();
        UtilScript.Log(logTag, "Width: " + screenWidth + ", Height: " + screenHeight + ", isOverYPhone: "
            + isOverYPhone + ", isTablet: " + isTablet + ", isLowMemoryDevice: " + isLowMemoryDevice);
    }

    private static bool IsTurkish(CultureInfo culture) =>
        string.Equals(culture.TwoLetterISOLanguageName, "tr", StringComparison.Ordinal);
}
