/*
 * Loads mutated copies of one valid GameData record from a headless store and checks that the
 * result is usable and survives being written and loaded again. Each pass stores one mutated text,
 * loads it into freshly authored data, then loads a second copy from whatever the first load left
 * in the store. The passes share one host, so its log is read and cleared before the next text
 * goes in. Failures are gathered as text and asserted together at the end.
 */
using ScrapHook.Game.Flow;
using ScrapHook.Game.Progression;
using ScrapHook.Platform.Hosting;
using ScrapHook.Tests.Shared;

namespace ScrapHook.Game.Tests.Flow;

public class GameDataFuzzTests
{
    private const string Valid =
        "{\"upgradeDataProperties\":[{\"type\":0,\"level\":3},{\"type\":1,\"level\":2},{\"type\":2,\"level\":5}]," +
        "\"machineDataProperties\":[{\"id\":4,\"isUnlocked\":true,\"isSetted\":true,\"price\":250.5}]," +
        "\"platformDataProperties\":[{\"id\":1,\"isUnlocked\":false,\"isSetted\":false,\"price\":0}]," +
        "\"completedTutorials\":[\"launch_harpoon\",\"lets_start\"]}";

    // Whatever text the store holds under "GameData", loading never throws and leaves a record that can be used
    // (levels from 1, finite prices) and written; loading what it wrote gives the same record with no new line.
    [Fact]
    public void Mutated_records_load_write_and_load_again_to_the_same_record()
    {
        using var host = new HeadlessHost().ExpectError("GameData:");
        var mutations = new Mutations(seed: 1301);
        var failures = new List<string>();
        var refused = 0;
        // Stops early at five failures, so a broken loader gives a short report instead of one
        // entry per mutation.
        for (var i = 0; i < Mutations.Count && failures.Count < 5; i++)
        {
            // Each input's lines are checked against the expected prefix, then dropped.
            foreach (var line in host.Log.Errors)
            {
                // The log still holds the lines of the pass before, hence i - 1 in the message.
                if (!line.Text.StartsWith("GameData:", StringComparison.Ordinal)) failures.Add($"input {i - 1}: {line.Text}");
            }
            // Counts passes that logged an error, not error lines, so a text that logs twice still
            // adds 1.
            refused += host.Log.ErrorCount > 0 ? 1 : 0;
            host.Log.Clear();
            var input = mutations.Mutate(Valid);
            host.Engine.Prefs.SetString(GameData.StoreKey, input);
            try
            {
                var data = Authored();
                data.GetData();
                var unusable = Unusable(data);
                var written = data.ToJson();
                // Taken after ToJson, so an error logged by the first load or the write is not
                // blamed on the second load.
                var errorsBefore = host.Log.ErrorCount;
                var again = Authored();
                again.GetData();
                if (unusable is not null)
                {
                    failures.Add($"input {i}: {unusable}: {input}");
                }
                else if (again.ToJson() != written || host.Log.ErrorCount != errorsBefore)
                {
                    failures.Add($"input {i}: the written record does not load back as itself: {input}");
                }
            }
            catch (Exception e)
            {
                failures.Add($"input {i}: {e.GetType().Name}: {e.Message}: {input}");
            }
        }

        Assert.Empty(failures);
        // Guards the test itself: at least one mutation must be refused and at least one must load
        // without an error, or the mutations would exercise only one path.
        Assert.InRange(refused, 1, Mutations.Count - 1);
    }

    private static GameData Authored()
    {
        var data = new GameData();
        foreach (var type in Enum.GetValues<UpgradeTypes>())
        {
            data.upgradeDataProperties.Add(new UpgradeDataProperties { type = type, level = 1 });
        }
        // Has the id and price of the machine row in Valid, so a damaged price there has an
        // authored row to match.
        data.machineDataProperties.Add(new UnlockDataProperties { id = 4, price = 250.5f });
        return data;
    }

    /// <summary>
    /// Returns the first rule broken, or null when upgrade levels are at least 1 and prices are
    /// neither NaN nor infinite.
    /// </summary>
    private static string? Unusable(GameData data)
    {
        foreach (var row in data.upgradeDataProperties)
        {
            if (row.level < 1) return $"level {row.level}";
        }
        foreach (var row in data.machineDataProperties.Concat(data.platformDataProperties))
        {
            if (!float.IsFinite(row.price)) return $"price {row.price}";
        }
        return null;
    }
}
