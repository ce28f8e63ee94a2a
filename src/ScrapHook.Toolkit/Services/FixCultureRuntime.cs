using System.Globalization;

namespace ScrapHook.Toolkit.Services;

/// <summary>Makes every number text of the app culture-neutral: a point as decimal separator, no group separators.</summary>
public static class FixCultureRuntime
{
    /// <summary>Run once on the main thread at app start, before the first scene is loaded.</summary>
    public static void FixCulture()
    {
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentUICulture = CultureInfo.InvariantCulture;
    }
}
