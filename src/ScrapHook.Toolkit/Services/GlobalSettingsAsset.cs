using System.Text.Json;

namespace ScrapHook.Toolkit.Services;

/// <summary>
/// The app's configuration data, read from the resource "GlobalData": the settings password and the outside SDKs'
/// identifiers (kept for completeness; nothing in the app reads them).
/// </summary>
public sealed class GlobalSettingsAsset
{
    public const string ResourceName = "GlobalData";

    public string securePrefPassword = "kiwo";
    public string pushNotificationProjectId = "";
    public string attributionSdkKey = "";
    public AdNetworkIds publisherAdNetwork = new();
    public AdNetworkIds numberedAdNetwork = new();

    private static readonly JsonSerializerOptions JsonOptions = new() { IncludeFields = true };

    /// <summary>The asset read from its JSON text; null with a reason when the text is not a usable asset.</summary>
    public static GlobalSettingsAsset? FromJson(string json, out string error)
    {
        try
        {
            GlobalSettingsAsset? asset = JsonSerializer.Deserialize<GlobalSettingsAsset>(json, JsonOptions);
            if (asset is null)
            {
                error = "the data is empty";
                return null;
            }
            // Without a password every setting would silently be stored in plain text.
            if (asset.securePrefPassword is null)
            {
                error = "securePrefPassword is missing";
                return null;
            }
            error = "";
            return asset;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException)
        {
            error = e.Message;
            return null;
        }
    }
}

/// <summary>One ad network's identifiers on each of the two phone platforms.</summary>
public sealed class AdNetworkIds
{
    public AdUnitIds android = new();
    public AdUnitIds ios = new();
}

public sealed class AdUnitIds
{
    public string appId = "";
    public string bannerId = "";
    public string interstitialId = "";
    public string rewardedId = "";
}
