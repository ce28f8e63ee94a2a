/*
 * Tests the typed preferences that sit on the engine's store, where both the key and the value are
 * kept as enciphered text. A toolkit host must be alive, because it supplies the store and the
 * settings holding the password. Values are written as culture-neutral text, and the typed getters
 * parse that text and fall back to the default when it does not fit. Some tests go around this
 * layer, by writing to the engine's store directly or by reading its file through StoredStrings.
 */
using System.Globalization;
using System.Text.Json;
using ScrapHook.Platform.Diagnostics;
using ScrapHook.Toolkit.Services;
using ScrapHook.Toolkit.Tests.Support;

namespace ScrapHook.Toolkit.Tests.Services;

public class SecuredPrefsTests
{
    /// <summary>
    /// Must equal the password of the default settings, because the tests compute the expected
    /// stored keys and values with it.
    /// </summary>
    private const string Password = "kiwo";

    [Fact]
    public void An_entry_is_stored_with_both_key_and_value_enciphered_and_reads_back()
    {
        using var toolkit = new ToolkitHost();

        SecuredPrefs.SetString("sound", "1");
        // The second write has to land on the same entry, which works only because enciphering a
        // key gives the same text each time.
        SecuredPrefs.SetString("sound", "1");

        Assert.Equal("1", SecuredPrefs.GetString("sound"));
        Assert.True(SecuredPrefs.HasKey("sound"));
        var (key, value) = Assert.Single(StoredStrings(toolkit));
        // Key and value are both under 8 bytes, so each becomes 15 salt bytes plus one block, 23
        // bytes or 32 characters. The first 20 characters are the salt, hence equal in both.
        Assert.Equal(32, key.Length);
        Assert.Equal(32, value.Length);
        Assert.Equal(key[..20], value[..20]);
        Assert.Equal(SecuredPrefs.Encrypt("sound", Password), key);
        Assert.Equal(SecuredPrefs.Encrypt("1", Password), value);
    }

    [Fact]
    public void Missing_entries_give_the_defaults()
    {
        using var toolkit = new ToolkitHost();

        Assert.Equal("", SecuredPrefs.GetString("lang"));
        Assert.Equal("en", SecuredPrefs.GetString("lang", "en"));
        Assert.Equal(0, SecuredPrefs.GetInt("level"));
        Assert.Equal(1, SecuredPrefs.GetInt("level", 1, false));
        Assert.Equal(7L, SecuredPrefs.GetLong("level", 7, true));
        Assert.Equal(0f, SecuredPrefs.GetFloat("level"));
        Assert.True(SecuredPrefs.GetBool("level", true));
        Assert.Equal("", SecuredPrefs.GetRowString("lang"));
        // This getter returns the enciphered form, so a default handed to it comes back enciphered
        // as well.
        Assert.Equal(SecuredPrefs.Encrypt("en", Password), SecuredPrefs.GetRowString("lang", "en"));
        Assert.False(SecuredPrefs.HasKey("lang"));
        // Reading a missing entry must not create it, not even when a default is given.
        Assert.Empty(StoredStrings(toolkit));
    }

    [Fact]
    public void Typed_values_round_trip_as_culture_neutral_text()
    {
        using var toolkit = new ToolkitHost();
        var culture = CultureInfo.CurrentCulture;
        // German writes a decimal comma, so formatting by the current culture would store 0,1
        // where the test expects 0.1.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            SecuredPrefs.SetInt("i", -12);
            // Nine billion is above the int maximum of 2,147,483,647, so a path through int would
            // lose it.
            SecuredPrefs.SetLong("l", 9_000_000_000L);
            SecuredPrefs.SetFloat("f", 0.1f);
            SecuredPrefs.SetFloat("g", -1234.5f);
            SecuredPrefs.SetBool("b", true);

            Assert.Equal("-12", SecuredPrefs.GetString("i"));
            Assert.Equal(-12, SecuredPrefs.GetInt("i"));
            Assert.Equal(9_000_000_000L, SecuredPrefs.GetLong("l"));
            Assert.Equal("0.1", SecuredPrefs.GetString("f"));
            Assert.Equal(0.1f, SecuredPrefs.GetFloat("f"));
            Assert.Equal(-1234.5f, SecuredPrefs.GetFloat("g"));
            Assert.Equal("True", SecuredPrefs.GetString("b"));
            Assert.True(SecuredPrefs.GetBool("b", false));
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    /// <summary>
    /// Bool ignores case and outer spaces, and text it cannot parse gives the default, true here.
    /// 1.5 is no int and reads as 0 but is a valid float, while 1,5 is neither, because the comma
    /// is not taken as a decimal sign.
    /// </summary>
    [Theory]
    [InlineData("TRUE", true, 0, 0f)]
    [InlineData(" false ", false, 0, 0f)]
    [InlineData(" 42 ", true, 42, 42f)]
    [InlineData("+7", true, 7, 7f)]
    [InlineData("1.5", true, 0, 1.5f)]
    [InlineData("1,5", true, 0, 0f)]
    [InlineData("abc", true, 0, 0f)]
    public void A_plain_stored_value_reads_back_as_itself_and_parses_where_it_can(string stored, bool expectedBool,
        int expectedInt, float expectedFloat)
    {
        using var toolkit = new ToolkitHost();
        // The key is enciphered so that the lookup finds it, but the value is plain; deciphering
        // returns it unchanged and the getters parse it as it stands.
        toolkit.Engine.Prefs.SetString(SecuredPrefs.Encrypt("x", Password), stored);

        Assert.Equal(stored, SecuredPrefs.GetString("x"));
        Assert.Equal(expectedBool, SecuredPrefs.GetBool("x", true));
        Assert.Equal(expectedInt, SecuredPrefs.GetInt("x"));
        Assert.Equal(expectedFloat, SecuredPrefs.GetFloat("x"));
    }

    /// <summary>
    /// A float ends near 3.4e38, so 1e39, -3.5e38 and the fifty nines overflow to infinity when
    /// parsed. They are treated like the literal NaN and Infinity texts and give way to the
    /// default.
    /// </summary>
    [Theory]
    [InlineData("NaN")]
    [InlineData("Infinity")]
    [InlineData("-Infinity")]
    [InlineData("1e39")]
    [InlineData("-3.5e38")]
    [InlineData("99999999999999999999999999999999999999999999999999")]
    public void A_stored_float_text_that_is_not_finite_reads_as_the_default(string stored)
    {
        using var toolkit = new ToolkitHost();
        SecuredPrefs.SetString("volume", stored);

        Assert.Equal(0.75f, SecuredPrefs.GetFloat("volume", 0.75f, false));
        Assert.Equal(0f, SecuredPrefs.GetFloat("volume"));
    }

    [Fact]
    public void DeleteKey_removes_one_entry_and_DeleteAll_every_entry_of_the_store()
    {
        using var toolkit = new ToolkitHost();
        SecuredPrefs.SetInt("sound", 0);
        SecuredPrefs.SetInt("vibration", 1);
        // These two entries are written straight to the engine's store, yet DeleteAll removes them
        // too, since it clears the whole store and not only the enciphered entries.
        toolkit.Engine.Prefs.SetInt("CurrentLevel", 4);
        toolkit.Engine.Prefs.SetString("GameData", "{}");

        SecuredPrefs.DeleteKey("sound");
        Assert.False(SecuredPrefs.HasKey("sound"));
        Assert.True(SecuredPrefs.HasKey("vibration"));

        SecuredPrefs.DeleteAll();
        Assert.False(SecuredPrefs.HasKey("vibration"));
        Assert.False(toolkit.Engine.Prefs.HasKey("CurrentLevel"));
        Assert.False(toolkit.Engine.Prefs.HasKey("GameData"));
    }

    [Fact]
    public void Another_password_does_not_find_the_old_entries_and_leaves_them()
    {
        using var toolkit = new ToolkitHost();
        SecuredPrefs.SetString("lang", "tr");

        // The key is part of what is enciphered, so a new password looks for a different stored
        // key. The read therefore gives the default instead of garbled text, and the old entry
        // stays in place.
        Global.globalSettingsAsset = new GlobalSettingsAsset { securePrefPassword = "other" };

        Assert.Equal("en", SecuredPrefs.GetString("lang", "en"));
        Assert.Single(StoredStrings(toolkit));
    }

    [Fact]
    public void Entries_survive_a_restart_in_the_enciphered_form_only()
    {
        string dataPath = Path.Combine(Path.GetTempPath(), "scraphook-prefs-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The inner block disposes the first host before the file is read, and the second host
            // then starts from what is on disk alone.
            using (new ToolkitHost(dataPath: dataPath))
            {
                SecuredPrefs.SetInt("vibration", 1);
                SecuredPrefs.SetString("lang", "tr");
            }

            string file = File.ReadAllText(Path.Combine(dataPath, "preferences.json"));
            Assert.DoesNotContain("vibration", file, StringComparison.Ordinal);
            Assert.DoesNotContain("lang", file, StringComparison.Ordinal);

            // Declared inside the try, so this host is disposed before the finally block deletes
            // its folder.
            using var restarted = new ToolkitHost(dataPath: dataPath);
            Assert.Equal(1, SecuredPrefs.GetInt("vibration"));
            Assert.Equal("tr", SecuredPrefs.GetString("lang", "en"));
        }
        finally
        {
            Directory.Delete(dataPath, recursive: true);
        }
    }

    [Fact]
    public void The_password_is_never_logged()
    {
        string root = Directory.CreateTempSubdirectory("scraphook-res-").FullName;
        try
        {
            // The password comes from a settings file in a temporary resource folder, which makes
            // it a distinct word that can be searched for in the log.
            File.WriteAllText(Path.Combine(root, "GlobalData.json"), "{\"securePrefPassword\": \"s3cret-word\"}");
            using var toolkit = new ToolkitHost(resourcesRoot: root);

            SecuredPrefs.SetString("lang", "tr");
            Assert.Equal("tr", SecuredPrefs.GetString("lang"));
            Assert.NotEqual(SecuredPrefs.Encrypt("lang", Password), SecuredPrefs.Encrypt("lang", "s3cret-word"));
            // Shows that the password from the file is really in use; without this, the search of
            // the log below could pass for the wrong reason.
            Assert.True(toolkit.Engine.Prefs.HasKey(SecuredPrefs.Encrypt("lang", "s3cret-word")));

            foreach (LogLine line in toolkit.Engine.Log.Lines)
                Assert.DoesNotContain("s3cret-word", line.Text, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    // The string entries of the store, as written to its file.
    private static List<(string Key, string Value)> StoredStrings(ToolkitHost toolkit)
    {
        // The entries are read from the file, so changes still in memory have to be saved first.
        toolkit.Engine.Prefs.Save();
        var result = new List<(string, string)>();
        string path = toolkit.Engine.Prefs.FilePath;
        // A store with no file, or with no strings section in it, counts as empty and not as an
        // error.
        if (!File.Exists(path))
            return result;
        using var document = JsonDocument.Parse(File.ReadAllText(path));
        if (document.RootElement.TryGetProperty("strings", out JsonElement strings))
        {
            foreach (JsonProperty entry in strings.EnumerateObject())
                result.Add((entry.Name, entry.Value.GetString()!));
        }
        return result;
    }
}
