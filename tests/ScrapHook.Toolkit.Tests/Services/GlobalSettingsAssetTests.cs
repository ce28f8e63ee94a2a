/*
 * Checks how GlobalSettingsAsset.FromJson turns JSON text into settings. Usable text gives an
 * asset and an empty error, with defaults for absent keys; unusable text gives null and a reason.
 * One test reads the real GlobalData.json from the assets folder, so an edit to that file can
 * break it, and the others pass short literals.
 */
using ScrapHook.Toolkit.Services;

namespace ScrapHook.Toolkit.Tests.Services;

public class GlobalSettingsAssetTests
{
    [Fact]
    public void The_shipped_data_file_reads_with_its_password_and_identifiers()
    {
        string json = File.ReadAllText(Path.Combine(AssetsFolder(), "Resources", "GlobalData.json"));

        GlobalSettingsAsset? asset = GlobalSettingsAsset.FromJson(json, out string error);

        Assert.NotNull(asset);
        Assert.Equal("", error);
        Assert.Equal("kiwo", asset.securePrefPassword);
        // The identifiers are checked by length or pattern only, so a value can be replaced by
        // another of the same form.
        Assert.Equal(36, asset.pushNotificationProjectId.Length);
        Assert.Matches("^[A-Z0-9]{32}$", asset.attributionSdkKey);
        Assert.Matches("^[0-9]{7}$", asset.numberedAdNetwork.ios.appId);
        Assert.Equal("rewarded", asset.numberedAdNetwork.android.rewardedId);
        Assert.Contains("~", asset.publisherAdNetwork.android.appId, StringComparison.Ordinal);
    }

    /// <summary>
    /// An absent password falls back to the default, and an unknown key is ignored rather than
    /// refused.
    /// </summary>
    [Theory]
    [InlineData("{\"securePrefPassword\": \"other\"}", "other")]
    [InlineData("{}", "kiwo")]
    [InlineData("{\"unknown\": 1}", "kiwo")]
    public void The_password_in_the_data_wins_over_the_default(string json, string password)
    {
        Assert.Equal(password, GlobalSettingsAsset.FromJson(json, out _)?.securePrefPassword);
    }

    /// <summary>
    /// A password that is null or not a string spoils the whole asset, unlike one that is absent.
    /// Valid JSON whose root is null or an array is refused too.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("null")]
    [InlineData("[1,2]")]
    [InlineData("{\"securePrefPassword\": null}")]
    [InlineData("{\"securePrefPassword\": 5}")]
    [InlineData("{\"securePrefPassword\": \"x\"")]
    public void Unusable_data_gives_no_asset_and_a_reason(string json)
    {
        Assert.Null(GlobalSettingsAsset.FromJson(json, out string error));
        Assert.NotEqual("", error);
    }

    /// <summary>
    /// Walks up from the test binaries to the first folder whose "assets" holds "Resources", so the
    /// depth of the build output doesn't matter. An "assets" folder without it is passed over, and
    /// reaching the root throws.
    /// </summary>
    private static string AssetsFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "assets");
            if (Directory.Exists(Path.Combine(candidate, "Resources")))
                return candidate;
        }
        throw new DirectoryNotFoundException("assets folder not found above the test binaries");
    }
}
