using ScrapHook.Platform;

namespace ScrapHook.Toolkit.Services;

// Device checks behind the device profile of Global, over the host's screen size, dots per inch and memory.
public static partial class UtilScript
{
    /// <summary>System memory at or below <see cref="Global.overYMaxMemoryLimit"/> MB.</summary>
    public static bool IsLowMemoryDevice()
    {
        int memoryMb = RunningEngine.Screen.SystemMemoryMb;
        Log(logTag, "Device Memory: " + memoryMb);
        return memoryMb <= Global.overYMaxMemoryLimit;
    }

    /// <summary>A tall phone: the profile's width divided by its height below the tall-phone ratio.</summary>
    public static bool IsOverYPhone() =>
        (float)Global.screenWidth / Global.screenHeight < Global.overYResolutionIncreaseRatio;

    /// <summary>A diagonal above 6.5 inches and a long side less than twice the short side.</summary>
    public static bool IsTablet()
    {
        float dpi = RunningEngine.Screen.Dpi;
        if (dpi <= 0f)
            return false;
        float widthInches = Global.screenWidth / dpi;
        float heightInches = Global.screenHeight / dpi;
        if (MathF.Sqrt((widthInches * widthInches) + (heightInches * heightInches)) <= 6.5f)
            return false;
        int longSide = Math.Max(Global.screenWidth, Global.screenHeight);
        int shortSide = Math.Min(Global.screenWidth, Global.screenHeight);
        return shortSide > 0 && longSide / shortSide < 2;
    }

    public static void SetQualityLevel(int i)
    {
        AppOptions options = AppOptions.Of(RunningEngine);
        Log(logTag, "Current Quality Level: " + options.QualityLevel + ", Setting to: " + i);
        options.QualityLevel = i;
    }
}
