/*
 * Pins the exact text ToJson writes, with no store or host involved. The strings are compared
 * whole, so a change in field order, spacing or number format fails here even if the record would
 * still load.
 */
using ScrapHook.Game.Flow;
using ScrapHook.Game.Progression;

namespace ScrapHook.Game.Tests.Flow;

public class GameDataJsonTests
{
    [Fact]
    public void Three_authored_rows_write_the_exact_compact_record()
    {
        var data = new GameData();
        data.upgradeDataProperties.Add(new UpgradeDataProperties { type = UpgradeTypes.Accuracy, level = 1 });
        data.upgradeDataProperties.Add(new UpgradeDataProperties { type = UpgradeTypes.Health, level = 1 });
        data.upgradeDataProperties.Add(new UpgradeDataProperties { type = UpgradeTypes.AttackRange, level = 1 });

        // The enum is written as its number (Accuracy 0, Health 1, AttackRange 2), and empty lists
        // are written as [] rather than left out.
        Assert.Equal(
            "{\"upgradeDataProperties\":[{\"type\":0,\"level\":1},{\"type\":1,\"level\":1},{\"type\":2,\"level\":1}]," +
            "\"machineDataProperties\":[],\"platformDataProperties\":[],\"completedTutorials\":[]}",
            data.ToJson());
    }

    [Fact]
    public void Unlock_rows_and_tutorial_names_write_their_fields_in_order()
    {
        var data = new GameData();
        // 12.5 has an exact float value, so the expected text does not depend on rounding; the
        // false flag must be written too.
        data.machineDataProperties.Add(new UnlockDataProperties { id = 3, isUnlocked = true, isSetted = false, price = 12.5f });
        data.completedTutorials.Add("lets_start");

        Assert.Equal(
            "{\"upgradeDataProperties\":[],\"machineDataProperties\":[{\"id\":3,\"isUnlocked\":true,\"isSetted\":false," +
            "\"price\":12.5}],\"platformDataProperties\":[],\"completedTutorials\":[\"lets_start\"]}",
            data.ToJson());
    }
}
