/*
 * Checks the static Global settings, the device profile, the loading of GlobalData, and the
 * culture and engine set at startup. Each test creates a ToolkitHost first, because Global and
 * SecuredPrefs are static and the results are read from that host's preferences, log and options.
 * The profile tests set the screen and memory before calling SetUpDeviceProfile, which derives the
 * flags, resolution and quality level from them. Tests that change the culture or create a
 * resource folder undo it in a finally block.
 */
using System.Globalization;
using ScrapHook.Platform.Diagnostics;
using ScrapHook.Toolkit.Services;
using ScrapHook.Toolkit.Tests.Support;

namespace ScrapHook.Toolkit.Tests.Services;

public class GlobalTests
{
    [Fact]
    public void A_fresh_install_reads_the_default_settings()
    {
        using var toolkit = new ToolkitHost();

        Assert.Equal(1, Global.sound);
        Assert.Equal(0, Global.vibration);
        Assert.Equal(Global.defaultLanguage, Global.language);
        // The default language may differ between machines, so the test asks only that it be one
        // of the two listed.
        Assert.Contains(Global.defaultLanguage, (string[])["en", "tr"]);
        Assert.Equal(0, Global.level);
        Assert.True(Global.canShowAd);
    }

    [Fact]
    public void Settings_are_stored_through_the_cipher()
    {
        using var toolkit = new ToolkitHost();

        Global.sound = 0;
        Global.vibration = 1;
        Global.language = "tr";
        Global.level = 12;

        Assert.Equal((0, 1, "tr", 12), (Global.sound, Global.vibration, Global.language, Global.level));
        // The number is stored as text, and the plain key must be missing from the raw
        // preferences.
        Assert.Equal("0", SecuredPrefs.GetString("sound"));
        Assert.False(toolkit.Engine.Prefs.HasKey("sound"));
        // Looking the key up by encrypting its name again works only while equal input gives equal
        // cipher text; a random salt in the key would make stored settings impossible to find.
        Assert.True(toolkit.Engine.Prefs.HasKey(SecuredPrefs.Encrypt("lang", "kiwo")));
    }

    /// <summary>
    /// 2340 / 1080 is about 2.17 and counts as tall, 1920 / 1080 at 1.78 doesn't, and a wide screen
    /// never does in these rows. Memory of 1256 is low and 1257 is not. A 2048x1536 screen at 264
    /// dpi has a diagonal of 2560 / 264, about 9.7 inches, and is a tablet either way up. 3200x1440
    /// at 200 dpi is larger, about 17.5 inches, but too elongated at 2.22. A dpi of 0 gives no
    /// usable size, so no tablet.
    /// </summary>
    [Theory]
    [InlineData(1080, 2340, 420f, 4096, true, false, false)]
    [InlineData(1080, 1920, 420f, 4096, false, false, false)]
    [InlineData(2340, 1080, 420f, 4096, false, false, false)]
    [InlineData(1080, 1920, 420f, 1256, false, false, true)]
    [InlineData(1080, 1920, 420f, 1257, false, false, false)]
    [InlineData(2048, 1536, 264f, 4096, false, true, false)]
    [InlineData(1536, 2048, 264f, 4096, false, true, false)]
    [InlineData(3200, 1440, 200f, 4096, false, false, false)]
    [InlineData(2048, 1536, 0f, 4096, false, false, false)]
    [InlineData(1280, 720, 96f, 8192, false, true, false)]
    public void The_device_profile_follows_screen_and_memory(int width, int height, float dpi, int memoryMb,
        bool tallPhone, bool tablet, bool lowMemory)
    {
        using var toolkit = new ToolkitHost();
        SetScreen(toolkit, width, height, dpi, memoryMb);

        Global.SetUpDeviceProfile();

        Assert.Equal((width, height), (Global.screenWidth, Global.screenHeight));
        Assert.Equal(tallPhone, Global.isOverYPhone);
        Assert.Equal(tablet, Global.isTablet);
        Assert.Equal(lowMemory, Global.isLowMemoryDevice);
        Assert.Contains("#UtilScript: Device Memory: " + memoryMb.ToString(CultureInfo.InvariantCulture),
            toolkit.Lines(LogLevel.Info));
        // No new resolution is requested even in the low-memory row, because lowering has not been
        // asked for.
        Assert.Null(AppOptionsOf(toolkit).RequestedResolution);
    }

    [Fact]
    public void The_profile_line_reads_as_documented()
    {
        using var toolkit = new ToolkitHost();
        SetScreen(toolkit, 1080, 2340, 420f, 4096);

        Global.SetUpDeviceProfile();

        // The profile line must be the last one logged, so a message added after it in
        // SetUpDeviceProfile breaks this test.
        Assert.Equal(
            "#Global: Width: 1080, Height: 2340, isOverYPhone: True, isTablet: False, isLowMemoryDevice: False",
            toolkit.Engine.Log.Lines[^1].Text);
    }

    /// <summary>
    /// Starting at 0, the level is raised to 1 and logged; starting at 1, nothing changes and no
    /// line is written.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void Without_lowering_the_quality_level_is_set_to_1_unless_it_is_1(int startLevel, bool logged)
    {
        using var toolkit = new ToolkitHost();
        AppOptionsOf(toolkit).QualityLevel = startLevel;

        Global.SetUpDeviceProfile();

        Assert.Equal(1, AppOptionsOf(toolkit).QualityLevel);
        Assert.Equal(logged, toolkit.Engine.Log.Contains("#UtilScript: Current Quality Level: 0, Setting to: 1"));
    }

    [Fact]
    public void A_low_memory_device_lowers_resolution_and_quality_when_asked()
    {
        using var toolkit = new ToolkitHost();
        SetScreen(toolkit, 720, 1280, 320f, 1024);
        // The flag must be set before the profile is built, since low memory alone leaves the
        // resolution as it is.
        Global.lowerResolutionOnLowMemoryDevice = true;

        Global.SetUpDeviceProfile();

        // Both sides shrink to about 0.714 of their size, 720 to 514 and 1280 to 914, so the shape
        // of the screen is kept. The Global sizes must match the requested resolution.
        Assert.Equal((514, 914), (Global.screenWidth, Global.screenHeight));
        Assert.Equal((514, 914, true), AppOptionsOf(toolkit).RequestedResolution);
        Assert.Equal(0, AppOptionsOf(toolkit).QualityLevel);
        Assert.Contains("#Global: Low Memory Device Detected. New Resolution Setting. Width: 514, Height: 914",
            toolkit.Lines(LogLevel.Info));
        // The line shows that the level was 1 before, so here quality goes down to 0 instead of
        // being set to 1.
        Assert.Contains("#UtilScript: Current Quality Level: 1, Setting to: 0", toolkit.Lines(LogLevel.Info));
        Assert.True(Global.isLowMemoryDevice);
    }

    [Fact]
    public void Missing_GlobalData_gives_one_error_line_and_the_built_in_values()
    {
        // An empty folder as the resource root makes the lookup of GlobalData fail.
        string root = Directory.CreateTempSubdirectory("scraphook-res-").FullName;
        try
        {
            // Declared inside the try block, the host is disposed before the finally block deletes
            // its folder.
            using var toolkit = new ToolkitHost(resourcesRoot: root);
            toolkit.Host.ExpectError("#Global: \"GlobalData\" not found");

            // Storing a secured value needs the password, so this works only if the built-in one
            // takes over when the file is missing.
            SecuredPrefs.SetString("lang", "tr");

            Assert.Equal("kiwo", Global.globalSettingsAsset.securePrefPassword);
            Assert.Equal("tr", SecuredPrefs.GetString("lang"));
            Assert.True(toolkit.Engine.Prefs.HasKey(SecuredPrefs.Encrypt("lang", "kiwo")));
            // The settings have been used several times by now, so a single error shows that the
            // failed load is not reported again on each use.
            string error = Assert.Single(toolkit.Lines(LogLevel.Error));
            Assert.StartsWith("#Global: \"GlobalData\" not found", error, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// The rows are broken JSON, valid JSON with a null password, and an empty file. The error must
    /// say "unusable", which tells a bad file from a missing one.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("{\"securePrefPassword\": null}")]
    [InlineData("")]
    public void Unreadable_GlobalData_gives_one_error_line_and_the_built_in_values(string content)
    {
        string root = Directory.CreateTempSubdirectory("scraphook-res-").FullName;
        try
        {
            // The file is written before the host exists, so it is in place whenever the settings
            // are first loaded.
            File.WriteAllText(Path.Combine(root, "GlobalData.json"), content);
            using var toolkit = new ToolkitHost(resourcesRoot: root);
            toolkit.Host.ExpectError("#Global: \"GlobalData\" is unusable");

            Global.level = 3;

            Assert.Equal(3, Global.level);
            Assert.Equal("kiwo", Global.globalSettingsAsset.securePrefPassword);
            string error = Assert.Single(toolkit.Lines(LogLevel.Error));
            Assert.StartsWith("#Global: \"GlobalData\" is unusable", error, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void The_asset_is_loaded_once_and_kept()
    {
        using var toolkit = new ToolkitHost();

        GlobalSettingsAsset first = Global.globalSettingsAsset;

        // Assert.Same compares references, so a reload that gave equal values would still fail.
        Assert.Same(first, Global.globalSettingsAsset);
        Assert.Equal("kiwo", first.securePrefPassword);
        Assert.Empty(toolkit.Lines(LogLevel.Error));
    }

    [Fact]
    public void FixCulture_makes_number_texts_culture_neutral()
    {
        // Both cultures are saved, because a changed one could alter how later code on this thread
        // formats and parses numbers.
        var culture = CultureInfo.CurrentCulture;
        var uiCulture = CultureInfo.CurrentUICulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("tr-TR");
            // Confirms that Turkish formatting with a decimal comma is really in force; without it
            // the checks below could pass with FixCulture doing nothing.
            Assert.Equal("1,5", 1.5f.ToString(CultureInfo.CurrentCulture));

            FixCultureRuntime.FixCulture();

            Assert.Equal("1.5", 1.5f.ToString(CultureInfo.CurrentCulture));
            // The larger number also shows that no thousands separators are added.
            Assert.Equal("1234567.5", 1234567.5.ToString(CultureInfo.CurrentCulture));
            Assert.Equal(2.25f, float.Parse("2.25", CultureInfo.CurrentCulture));
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
            CultureInfo.CurrentUICulture = uiCulture;
        }
    }

    [Fact]
    public void AppStartup_fixes_the_culture_and_makes_the_engine_current()
    {
        using var toolkit = new ToolkitHost();
        // A second host is created after the first, so the engine passed to Run must become
        // current even though it is not the newest.
        using var other = new ToolkitHost();
        var culture = CultureInfo.CurrentCulture;
        var uiCulture = CultureInfo.CurrentUICulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");

            AppStartup.Run(toolkit.Engine);

            Assert.Same(toolkit.Engine, ScrapHook.Platform.Engine.Current);
            // German formatting would give "0,25", so the point shows that Run fixed the culture
            // as well.
            Assert.Equal("0.25", 0.25.ToString(CultureInfo.CurrentCulture));
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
            CultureInfo.CurrentUICulture = uiCulture;
        }
    }

    private static AppOptions AppOptionsOf(ToolkitHost toolkit) => AppOptions.Of(toolkit.Engine);

    /// <summary>
    /// Only stores the values on the engine's screen. Global sees them when SetUpDeviceProfile
    /// runs, so this has to be called first.
    /// </summary>
    private static void SetScreen(ToolkitHost toolkit, int width, int height, float dpi, int memoryMb)
    {
        var screen = toolkit.Engine.Screen;
        screen.Width = width;
        screen.Height = height;
        screen.Dpi = dpi;
        screen.SystemMemoryMb = memoryMb;
    }
}
