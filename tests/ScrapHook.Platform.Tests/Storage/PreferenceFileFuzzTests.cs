/*
 * Feeds damaged store files and backups to the preference store and collects whatever goes wrong.
 * A valid file is made once through the store itself; each round then mutates it, clears the
 * folder, writes the store file and perhaps a backup, and opens a store on them. Some rounds also
 * save and reopen. Failures are gathered as text with the input that caused them and asserted once
 * at the end, so one run can report several.
 */
using ScrapHook.Platform.Storage;
using ScrapHook.Tests.Shared;

namespace ScrapHook.Platform.Tests.Storage;

public sealed class PreferenceFileFuzzTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "prefs-fuzz-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    // Whatever the store file and its backup hold, opening the store never throws, no float it answers is
    // non-finite, and a save afterwards writes a file that opens cleanly with what was saved.
    [Fact]
    public void Mutated_store_files_open_save_and_reopen_without_a_crash()
    {
        var path = Path.Combine(folder, "preferences.json");
        // This must come before the loop: its save also creates the folder that the loop lists and
        // writes to.
        var valid = ValidFile(path);
        var mutations = new Mutations(seed: 1103);
        // Fixed seeds repeat the same inputs on each run, so the index in a failure message leads
        // back to its input.
        var choice = new Random(1103);
        var failures = new List<string>();
        // Stops after five failures, which keeps the final message readable.
        for (var i = 0; i < Mutations.Count && failures.Count < 5; i++)
        {
            var main = mutations.Mutate(valid);
            // The three draws give a mutated backup, an intact one or none at all.
            var backup = choice.Next(3) switch { 0 => mutations.Mutate(valid), 1 => valid, _ => null };
            // Clears more than the two inputs: copies set aside, or a backup from an earlier
            // round, could otherwise affect this one.
            foreach (var file in Directory.GetFiles(folder))
            {
                File.Delete(file);
            }

            File.WriteAllBytes(path, main);
            if (backup is not null)
            {
                File.WriteAllBytes(path + ".bak", backup);
            }

            try
            {
                // Messages are thrown away here because damaged input is expected to cause them;
                // the reopened store below collects them instead.
                using var store = new PreferenceStore(path, _ => { });
                // GameData is a string in the valid file, so this also reads a key as the wrong
                // type.
                foreach (var key in (string[])["TotalMoney", "volume", "GameData"])
                {
                    if (!float.IsFinite(store.GetFloat(key)))
                    {
                        failures.Add($"input {i}: \"{key}\" reads as {store.GetFloat(key)}: {Mutations.Show(main)}");
                    }
                }

                // Saves flush to disk, so only every twentieth input goes on to one; opening is the part under attack.
                if (i % 20 != 0)
                {
                    continue;
                }

                store.SetString("GameData", "saved");
                store.SetFloat("TotalMoney", 42f);
                store.Save();
                var errors = new List<string>();
                var reopened = new PreferenceStore(path, errors.Add);
                if (errors.Count > 0 || reopened.GetString("GameData") != "saved" || reopened.GetFloat("TotalMoney") != 42f)
                {
                    failures.Add($"input {i}: the saved store does not reopen cleanly ({string.Join("; ", errors)}): {Mutations.Show(main)}");
                }
            }
            catch (Exception e)
            {
                // Exceptions from opening, reading, saving or closing the store land here, so one
                // bad input does not end the run.
                failures.Add($"input {i}: {e.GetType().Name}: {e.Message}: {Mutations.Show(main)}");
            }
        }

        Assert.Empty(failures);
    }

    private static byte[] ValidFile(string path)
    {
        using var store = new PreferenceStore(path, _ => { });
        store.SetInt("CurrentLevel", 12);
        store.SetInt("CurrentLevelForUI", 12);
        store.SetFloat("TotalMoney", 1234.5f);
        store.SetFloat("volume", 0.8f);
        store.SetString("GameData", "{\"upgradeDataProperties\":[{\"type\":0,\"level\":2}],\"completedTutorials\":[\"lets_start\"]}");
        store.SetString("is_tutorial_play", "yes");
        store.SetString("TWFuZ29SaXZlclN0b25lX2tleQ==", "TWFuZ29SaXZlclN0b25lX3ZhbHVlIMOnxJ/EsQ==");
        store.Save();
        // Save has put the file on disk by now, so it can be read while the store is still open.
        return File.ReadAllBytes(path);
    }
}
