/*
 * Feeds seeded, damaged inputs to the stored settings and to the settings asset, and gathers what
 * goes wrong instead of stopping at the first fault. Both tests have the same loop: mutate a known
 * text, put it where the services read it, call the services, and add any fault with its index and
 * input to a list that must end empty. The loops start no new pass once five faults are held,
 * which keeps the report readable. The fixed seeds let a reported index be reached again.
 */
using ScrapHook.Tests.Shared;
using ScrapHook.Toolkit.Services;
using ScrapHook.Toolkit.Tests.Support;

namespace ScrapHook.Toolkit.Tests.Services;

public sealed class SettingsFuzzTests : IDisposable
{
    private const string Password = "kiwo";

    /// <summary>
    /// xUnit makes a new instance for each test, so the GUID gives each one its own folder. Just
    /// the GlobalData test creates it, which is why Dispose checks that it exists.
    /// </summary>
    private readonly string resources = Path.Combine(Path.GetTempPath(), "settings-fuzz-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(resources))
        {
            Directory.Delete(resources, recursive: true);
        }
    }

    // A stored setting text that was cut, flipped or spliced deciphers to something or to itself, never throws,
    // and no typed getter answers a non-finite float.
    [Fact]
    public void Mutated_enciphered_setting_texts_read_back_without_a_crash()
    {
        using var toolkit = new ToolkitHost();
        // Nine texts, an odd count, let the even and the odd passes of the loop each reach all of
        // them: i = 9 picks index 0 and i = 10 picks index 1. With an even count each kind of
        // damage would meet only half of the texts.
        string[] plain = ["1", "0", "en", "tr", "0.75", "-12", "True", "9000000000", "çğış İstanbul, a longer setting text"];
        var valid = Array.ConvertAll(plain, text => SecuredPrefs.Encrypt(text, Password));
        var storeKey = SecuredPrefs.Encrypt("setting", Password);
        var mutations = new Mutations(seed: 1409);
        var failures = new List<string>();
        for (var i = 0; i < Mutations.Count && failures.Count < 5; i++)
        {
            // Half the inputs are damaged stored texts, half are damaged plain texts enciphered properly (what an
            // edit through another copy of the cipher leaves), so the typed parsers meet "NaN", "1e39" and the like.
            var input = i % 2 == 0
                ? mutations.Mutate(valid[i % valid.Length])
                : SecuredPrefs.Encrypt(mutations.Mutate(plain[i % plain.Length]), Password);
            // Written straight to the raw store under the enciphered name, so the damaged text
            // does not pass through a SecuredPrefs setter first.
            toolkit.Engine.Prefs.SetString(storeKey, input);
            try
            {
                _ = SecuredPrefs.Decrypt(input, Password);
                _ = SecuredPrefs.GetString("setting");
                _ = SecuredPrefs.GetInt("setting", 1, false);
                _ = SecuredPrefs.GetLong("setting", 1, false);
                _ = SecuredPrefs.GetBool("setting", true);
                // Parsing a float that is out of range, such as "1e39", gives infinity and no
                // exception, so this result needs a check of its own while the others only have to
                // return.
                var number = SecuredPrefs.GetFloat("setting", 0.5f, false);
                if (!float.IsFinite(number))
                {
                    failures.Add($"input {i}: GetFloat answered {number}: {input}");
                }
            }
            catch (Exception e)
            {
                failures.Add($"input {i}: {e.GetType().Name}: {e.Message}: {input}");
            }
        }

        Assert.Empty(failures);
    }

    // Whatever "GlobalData" holds, the settings asset loads (or falls back with a line) and the settings work.
    [Fact]
    public void A_mutated_GlobalData_resource_never_stops_the_settings_from_working()
    {
        var original = File.ReadAllText(Path.Combine(FindResources(), "GlobalData.json"));
        Directory.CreateDirectory(resources);
        var file = Path.Combine(resources, "GlobalData.json");
        File.WriteAllText(file, original);
        using var toolkit = new ToolkitHost(resourcesRoot: resources);
        toolkit.Host.ExpectError("#Global:");
        var mutations = new Mutations(seed: 1511);
        var failures = new List<string>();
        for (var i = 0; i < Mutations.Count && failures.Count < 5; i++)
        {
            var input = mutations.Mutate(original);
            File.WriteAllText(file, input);
            // Dropping the loaded asset makes the next read load the file just written; otherwise
            // later passes would go on testing the first one.
            Global.globalSettingsAsset = null;
            try
            {
                var asset = Global.globalSettingsAsset;
                SecuredPrefs.SetString("lang", "tr");
                if (asset.securePrefPassword is null || SecuredPrefs.GetString("lang") != "tr")
                {
                    failures.Add($"input {i}: the settings do not read back: {input}");
                }
            }
            catch (Exception e)
            {
                failures.Add($"input {i}: {e.GetType().Name}: {e.Message}: {input}");
            }

            foreach (var line in toolkit.Engine.Log.Errors)
            {
                if (!line.Text.StartsWith("#Global:", StringComparison.Ordinal)) failures.Add($"input {i}: {line.Text}");
            }
            // Cleared so that a line from this pass is not counted again in the next.
            toolkit.Engine.Log.Clear();
        }

        Assert.Empty(failures);
    }

    private static string FindResources() =>
        ScrapHook.Platform.Storage.Resources.FindRoot(AppContext.BaseDirectory)
        ?? throw new InvalidOperationException("no assets/Resources above the test folder");
}
