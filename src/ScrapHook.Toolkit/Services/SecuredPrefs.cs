using System.Globalization;
using ScrapHook.Platform.Storage;

namespace ScrapHook.Toolkit.Services;

/// <summary>
/// The app settings store: every entry is a string entry of the preference store whose key and value are both
/// enciphered with the password of the configuration asset. Reads, <see cref="HasKey"/> and
/// <see cref="DeleteKey"/> find an entry because enciphering is deterministic.
/// </summary>
public static partial class SecuredPrefs
{
    private static string Password => Global.globalSettingsAsset.securePrefPassword;

    private static PreferenceStore Store => UtilScript.RunningEngine.Prefs;

    public static void SetString(string key, string value)
    {
        string password = Password;
        string storeKey = Encrypt(key, password);
        Store.SetString(storeKey, Encrypt(value, password));
    }

    public static void SetInt(string key, int value) => SetString(key, value.ToString(CultureInfo.InvariantCulture));

    public static void SetLong(string key, long value) =>
        SetString(key, value.ToString(CultureInfo.InvariantCulture));

    // The shortest text that reads back to the same float.
    public static void SetFloat(string key, float value) =>
        SetString(key, value.ToString("R", CultureInfo.InvariantCulture));

    public static void SetBool(string key, bool value) => SetString(key, value ? "True" : "False");

    public static string GetRowString(string key)
    {
        string storeKey = Encrypt(key, Password);
        return Store.HasKey(storeKey) ? Store.GetString(storeKey, "") : "";
    }

    public static string GetRowString(string key, string defaultValue)
    {
        string password = Password;
        string storeKey = Encrypt(key, password);
        return Store.HasKey(storeKey) ? Store.GetString(storeKey, "") : Encrypt(defaultValue, password);
    }

    public static string GetString(string key) => Decrypt(GetRowString(key), Password);

    public static string GetString(string key, string defaultValue) =>
        Decrypt(GetRowString(key, defaultValue), Password);

    public static int GetInt(string key) => GetInt(key, 0, false);

    public static int GetInt(string key, int defaultValue, bool isDecrypt) =>
        int.TryParse(GetString(key), NumberStyles.Integer, CultureInfo.InvariantCulture, out int value)
            ? value
            : defaultValue;

    public static long GetLong(string key) => GetLong(key, 0, false);

    public static long GetLong(string key, long defaultValue, bool isDecrypt) =>
        long.TryParse(GetString(key), NumberStyles.Integer, CultureInfo.InvariantCulture, out long value)
            ? value
            : defaultValue;

    public static float GetFloat(string key) => GetFloat(key, 0f, false);

    // "NaN", "Infinity" and numbers beyond float range parse, but no setting can use them.
    public static float GetFloat(string key, float defaultValue, bool isDecrypt) =>
        float.TryParse(GetString(key), NumberStyles.Float, CultureInfo.InvariantCulture, out float value)
        && float.IsFinite(value)
            ? value
            : defaultValue;

    public static bool GetBool(string key, bool defaultValue) =>
        bool.TryParse(GetString(key), out bool value) ? value : defaultValue;

    public static bool HasKey(string key) => Store.HasKey(Encrypt(key, Password));

    public static void DeleteKey(string key) => Store.DeleteKey(Encrypt(key, Password));

    /// <summary>Empties the whole preference store, including the entries written without this class.</summary>
    public static void DeleteAll() => Store.DeleteAll();

    public static void Save() => Store.Save();
}
