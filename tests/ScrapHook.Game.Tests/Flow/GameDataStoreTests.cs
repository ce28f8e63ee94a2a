/*
 * Checks how GameData moves between memory and the text stored under its StoreKey. GetData loads a
 * stored record over the authored rows, or stores those rows at level 1 when there is no usable
 * record; SetData writes the present state back. A text with the wrong shape is replaced as a
 * whole, while a number that cannot be used costs only its own row or field. Most tests run on a
 * bare HeadlessHost, and the last one goes through a real level scene and its reload.
 */
using ScrapHook.Game.Flow;
using ScrapHook.Game.Progression;
using ScrapHook.Platform.Diagnostics;
using ScrapHook.Platform.Hosting;

namespace ScrapHook.Game.Tests.Flow;

public class GameDataStoreTests
{
    /// <summary>
    /// What the store holds after a first run or a replaced record, given the three rows from
    /// Authored and no others.
    /// </summary>
    private const string FreshRecord =
        "{\"upgradeDataProperties\":[{\"type\":0,\"level\":1},{\"type\":1,\"level\":1},{\"type\":2,\"level\":1}]," +
        "\"machineDataProperties\":[],\"platformDataProperties\":[],\"completedTutorials\":[]}";

    /// <summary>
    /// Adds the rows in enum order, so index 0 is Accuracy, 1 is Health and 2 is AttackRange; tests
    /// that index the list rely on this.
    /// </summary>
    private static GameData Authored(int accuracy, int health, int range)
    {
        var data = new GameData();
        data.upgradeDataProperties.Add(new UpgradeDataProperties { type = UpgradeTypes.Accuracy, level = accuracy });
        data.upgradeDataProperties.Add(new UpgradeDataProperties { type = UpgradeTypes.Health, level = health });
        data.upgradeDataProperties.Add(new UpgradeDataProperties { type = UpgradeTypes.AttackRange, level = range });
        return data;
    }

    [Fact]
    public void The_first_run_stores_the_authored_rows_at_level_1()
    {
        using var host = new HeadlessHost();
        // None of these levels is 1, so the assertions can pass only if GetData resets the rows in
        // memory as well as writing the store.
        var data = Authored(3, 0, 2);

        data.GetData();

        Assert.Equal(FreshRecord, host.Engine.Prefs.GetString(GameData.StoreKey));
        Assert.All(data.upgradeDataProperties, row => Assert.Equal(1, row.level));
    }

    [Fact]
    public void A_stored_record_wins_over_the_authored_rows()
    {
        using var host = new HeadlessHost();
        // Lists Health before Accuracy and leaves out AttackRange and both unlock lists, so the
        // load must neither rely on row order nor need every field.
        host.Engine.Prefs.SetString(GameData.StoreKey,
            "{\"upgradeDataProperties\":[{\"type\":1,\"level\":4},{\"type\":0,\"level\":2}],\"completedTutorials\":[\"x\"]}");
        var data = Authored(1, 1, 1);

        data.GetData();

        Assert.Equal(2, data.upgradeDataProperties.Count);
        Assert.Equal(4, data.GetUpgrade(UpgradeTypes.Health)!.level);
        Assert.Equal(2, data.GetUpgrade(UpgradeTypes.Accuracy)!.level);
        // The stored list replaces the authored one rather than merging with it, so a type missing
        // from the record has no row and GetUpgrade gives null.
        Assert.Null(data.GetUpgrade(UpgradeTypes.AttackRange));
        Assert.Empty(data.machineDataProperties);
        Assert.Equal(["x"], data.completedTutorials);
    }

    [Fact]
    public void Rows_are_found_by_the_first_of_their_type()
    {
        var data = Authored(1, 1, 1);
        // The list becomes Accuracy, AttackRange 7, Health, AttackRange 1; a search that kept the
        // last match would answer 1.
        data.upgradeDataProperties.Insert(1, new UpgradeDataProperties { type = UpgradeTypes.AttackRange, level = 7 });

        Assert.Equal(7, data.GetUpgrade(UpgradeTypes.AttackRange)!.level);
    }

    [Fact]
    public void A_record_without_completed_tutorials_loads_with_an_empty_list()
    {
        using var host = new HeadlessHost();
        host.Engine.Prefs.SetString(GameData.StoreKey,
            "{\"upgradeDataProperties\":[{\"type\":0,\"level\":3}],\"machineDataProperties\":[],\"platformDataProperties\":[]}");
        var data = Authored(1, 1, 1);

        data.GetData();

        Assert.Empty(data.completedTutorials);
        Assert.Equal(3, data.upgradeDataProperties[0].level);
    }

    [Fact]
    public void Storing_and_loading_again_gives_back_all_four_lists()
    {
        using var host = new HeadlessHost();
        var data = Authored(2, 3, 4);
        data.GetData();
        // The store was empty, so GetData has put the rows at level 1 and the 2, 3, 4 above are
        // gone; the levels stored below are 1, 5, 1.
        data.upgradeDataProperties[1].level = 5;
        data.machineDataProperties.Add(new UnlockDataProperties { id = 2, isUnlocked = true, isSetted = true, price = 250.75f });
        // 0.1 has no exact float value, so the text must carry enough digits to load back as the
        // same float.
        data.platformDataProperties.Add(new UnlockDataProperties { id = 9, price = 0.1f });
        // The repeated name is deliberate: the list must keep both order and duplicates, as a set
        // would not.
        data.completedTutorials.AddRange(["launch_harpoon", "lets_start", "launch_harpoon"]);
        data.SetData();

        var loaded = Authored(1, 1, 1);
        loaded.GetData();

        Assert.Equal(data.ToJson(), loaded.ToJson());
        Assert.Equal(["launch_harpoon", "lets_start", "launch_harpoon"], loaded.completedTutorials);
        Assert.Equal(250.75f, loaded.machineDataProperties[0].price);
        Assert.True(loaded.machineDataProperties[0].isSetted);
        Assert.Equal(0.1f, loaded.platformDataProperties[0].price);
    }

    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("null")]
    [InlineData("{\"upgradeDataProperties\":5}")]
    [InlineData("{\"upgradeDataProperties\":[{\"type\":0,\"level\":1}]")]
    [InlineData("{\"upgradeDataProperties\":[{\"type\":\"Health\",\"level\":1}]}")]
    [InlineData("{\"completedTutorials\":null}")]
    [InlineData("{\"upgradeDataProperties\":[null]}")]
    [InlineData("{\"completedTutorials\":[\"a\",null]}")]
    public void A_stored_text_that_is_not_a_record_is_logged_and_replaced_by_the_authored_rows(string stored)
    {
        using var host = new HeadlessHost();
        host.ExpectError("GameData: the stored record is not valid");
        host.Engine.Prefs.SetString(GameData.StoreKey, stored);
        // Levels other than 1 show that the fallback keeps the authored rows but not their levels,
        // just as on a first run. The texts above include broken JSON, a wrong root, a list of the
        // wrong type, an enum given by name and nulls; a single null inside a list is enough to
        // refuse the whole record.
        var data = Authored(3, 2, 5);

        data.GetData();

        Assert.Equal(FreshRecord, host.Engine.Prefs.GetString(GameData.StoreKey));
        Assert.Equal(FreshRecord, data.ToJson());
        Assert.Contains(host.Log.Lines, line => line.Level == LogLevel.Error && line.Text.StartsWith("GameData:", StringComparison.Ordinal));
    }

    private const string HealthRow = "{\"type\":1,\"level\":1}";
    private const string MachineRow = "{\"id\":4,\"isUnlocked\":true,\"isSetted\":true,\"price\":250}";

    /// <summary>
    /// Builds both the damaged input and the expected text, so the two differ only in the rows
    /// passed in. An empty healthRow also drops its comma, leaving the type 0 row alone, and an
    /// empty machineRow gives [].
    /// </summary>
    private static string Record(string healthRow, string machineRow) =>
        "{\"upgradeDataProperties\":[{\"type\":0,\"level\":2}" + (healthRow.Length > 0 ? "," + healthRow : "") + "]," +
        "\"machineDataProperties\":[" + machineRow + "],\"platformDataProperties\":[],\"completedTutorials\":[\"lets_start\"]}";

    // A damaged number spoils its own row only: the rest of the record, the tutorials included, stays.
    [Theory]
    [InlineData("{\"type\":1,\"level\":0}", MachineRow, HealthRow, MachineRow)]
    [InlineData("{\"type\":1,\"level\":-3}", MachineRow, HealthRow, MachineRow)]
    [InlineData("{\"type\":1,\"level\":1e10}", MachineRow, HealthRow, MachineRow)]
    [InlineData("{\"type\":1,\"level\":2.5}", MachineRow, HealthRow, MachineRow)]
    [InlineData(HealthRow, "{\"id\":4,\"isUnlocked\":true,\"isSetted\":true,\"price\":1e39}", HealthRow, MachineRow)]
    [InlineData(HealthRow, "{\"id\":4,\"isUnlocked\":true,\"isSetted\":true,\"price\":-1e39}", HealthRow, MachineRow)]
    [InlineData(HealthRow, "{\"id\":8,\"isUnlocked\":true,\"isSetted\":false,\"price\":1e39}", HealthRow,
        "{\"id\":8,\"isUnlocked\":true,\"isSetted\":false,\"price\":0}")]
    [InlineData("{\"type\":1e10,\"level\":3}", MachineRow, "", MachineRow)]
    [InlineData(HealthRow, "{\"id\":-3e9,\"isUnlocked\":true,\"isSetted\":true,\"price\":250}", HealthRow, "")]
    public void A_number_the_record_cannot_use_puts_that_row_back_and_the_record_writes_again(string healthRow,
        string machineRow, string mendedHealthRow, string mendedMachineRow)
    {
        using var host = new HeadlessHost().ExpectError("GameData: ");
        host.Engine.Prefs.SetString(GameData.StoreKey, Record(healthRow, machineRow));
        var data = Authored(1, 1, 1);
        // The authored match for id 4. A price of 1e39 is beyond float's range, so that row gets
        // 250 back and keeps its stored flags, while id 8 has no authored row and gets 0.
        data.machineDataProperties.Add(new UnlockDataProperties { id = 4, price = 250f });

        data.GetData();

        // Levels 0, -3, 1e10 and 2.5 all become 1. A type of 1e10 or an id of -3e9 does not fit an
        // int, so the row cannot be identified and is dropped. The type 0 row at level 2 and the
        // tutorial stay in every case.
        var expected = Record(mendedHealthRow, mendedMachineRow);
        Assert.Equal(expected, data.ToJson());
        // The mended record is written back by the load itself, so the next load does not meet the
        // same damage.
        Assert.Equal(expected, host.Engine.Prefs.GetString(GameData.StoreKey));
        // One damaged number gives exactly one error line.
        Assert.Single(host.Log.Lines, line => line.Level == LogLevel.Error);
    }

    [Fact]
    public void A_price_that_is_not_finite_in_memory_still_writes_and_is_logged()
    {
        using var host = new HeadlessHost().ExpectError("not a finite number");
        var data = Authored(1, 1, 1);
        // Set directly in memory, so the checks made while loading cannot catch it and ToJson has
        // to.
        data.platformDataProperties.Add(new UnlockDataProperties { id = 3, price = float.NaN });

        var json = data.ToJson();

        // JSON has no NaN, so the price is written as 0 and the text stays loadable.
        Assert.Contains("{\"id\":3,\"isUnlocked\":false,\"isSetted\":false,\"price\":0}", json, StringComparison.Ordinal);
        Assert.True(host.Log.Contains("not a finite number"));
    }

    [Fact]
    public void A_record_stored_as_another_type_of_value_is_replaced_too()
    {
        using var host = new HeadlessHost();
        host.ExpectError("GameData: the stored record is not valid");
        // The key exists but holds an int, so this must take the path of an invalid record, with
        // its error, and not that of a first run.
        host.Engine.Prefs.SetInt(GameData.StoreKey, 12);
        var data = Authored(1, 1, 1);

        data.GetData();

        Assert.Equal(FreshRecord, host.Engine.Prefs.GetString(GameData.StoreKey));
    }

    [Fact]
    public void The_level_scene_loads_the_record_at_creation_and_keeps_it_across_reloads()
    {
        using var level = LevelHost.Start();
        // Checked before any step: the record is already stored when the scene has been created.
        Assert.Equal(FreshRecord, level.Prefs.GetString(GameData.StoreKey));
        level.Game.gameData.GetUpgrade(UpgradeTypes.Health)!.level = 3;
        level.Game.gameData.completedTutorials.Add("lets_start");
        // Puts both changes in the store before NextLevel loads the scene again.
        level.Game.gameData.SetData();

        level.Game.NextLevel();

        Assert.Equal(3, level.Game.gameData.GetUpgrade(UpgradeTypes.Health)!.level);
        // Leaving the lesson's scene records both tutorials after the one the test added, repeats included.
        Assert.Equal(["lets_start", "launch_harpoon", "lets_start"], level.Game.gameData.completedTutorials);
    }
}
