/*
 * Checks the upgrade shop: the texts and button state of each row, the charge and the saved level
 * of a purchase, its effect on the player's car, and what happens with bad levels or tables. Most
 * tests build a ShopScene with their own tables, call the shop's upgrade methods directly and
 * compare what Shown reads from the controls. The last test runs the full level scene with the
 * game's own tables and buys through pointer input. Errors a test provokes on purpose are declared
 * with ExpectError.
 */
using System.Numerics;
using ScrapHook.Game.Content;
using ScrapHook.Game.Progression;
using ScrapHook.Platform.Diagnostics;
using ScrapHook.Platform.Hosting;
using ScrapHook.Platform.Physics;

namespace ScrapHook.Game.Tests.Shop;

public class UpgradeShopTests
{
    /// <summary>
    /// A table has one value more than it has prices: Prices[0] buys the step from level 1 to 2,
    /// Prices[1] the step from 2 to 3, and level 3 has nothing left to buy.
    /// </summary>
    private static readonly float[] Values = [100f, 150f, 200f];
    private static readonly float[] Prices = [50f, 80f];

    [Fact]
    public void A_row_steps_from_its_first_level_to_max_charging_the_shown_price_and_saving_each_level()
    {
        using var scene = new ShopScene(200f, [ShopScene.Row(UpgradeTypes.Health, Values, Prices)]);

        // The tuple reads from, to, price, button enabled, background on.
        Assert.Equal(("100", "150", "$50", true, true), scene.Shown(UpgradeTypes.Health));

        scene.Shop.UpgradeHealth();
        Assert.Equal(("150", "200", "$80", true, true), scene.Shown(UpgradeTypes.Health));
        Assert.Equal(150f, scene.Money.GetTotalMoney());
        Assert.Equal(2, scene.StoredLevel(UpgradeTypes.Health));

        scene.Shop.UpgradeHealth();
        // At the last level "from" and "to" show the same value and the row turns off, although
        // the 70 left in the total plays no part in that.
        Assert.Equal(("200", "200", UpgradeManager.MaxText, false, false), scene.Shown(UpgradeTypes.Health));
        // 200 - 50 - 80 = 70: each purchase charges the price shown before it.
        Assert.Equal(70f, scene.Money.GetTotalMoney());
        Assert.Equal(3, scene.StoredLevel(UpgradeTypes.Health));
        // The level is held in the live record as well as in the stored one, and the two must
        // agree.
        Assert.Equal(3, scene.Game.gameData.GetUpgrade(UpgradeTypes.Health)!.level);
    }

    /// <summary>
    /// One below the price and exactly the price mark the two sides of the limit.
    /// </summary>
    [Theory]
    [InlineData(49f, false)]
    [InlineData(50f, true)]
    public void A_price_equal_to_the_total_is_affordable(float money, bool affordable)
    {
        using var scene = new ShopScene(money, [ShopScene.Row(UpgradeTypes.Health, Values, Prices)]);

        var shown = scene.Shown(UpgradeTypes.Health);

        Assert.Equal(affordable, shown.Interactable);
        Assert.Equal(affordable, shown.BgOn);
    }

    [Fact]
    public void A_purchase_refreshes_every_row_so_a_row_the_rest_no_longer_covers_turns_off()
    {
        using var scene = new ShopScene(100f,
        [
            ShopScene.Row(UpgradeTypes.Health, Values, Prices),
            ShopScene.Row(UpgradeTypes.AttackRange, [8f, 10f], [60f]),
        ]);
        // The total of 100 covers either price alone; buying health for 50 leaves 50, which is
        // below the 60 of this row.
        Assert.True(scene.Shown(UpgradeTypes.AttackRange).Interactable);

        scene.Shop.UpgradeHealth();

        Assert.Equal(50f, scene.Money.GetTotalMoney());
        Assert.Equal(("8", "10", "$60", false, false), scene.Shown(UpgradeTypes.AttackRange));
    }

    [Fact]
    public void The_rows_start_from_the_saved_levels_and_a_row_without_buttons_keeps_its_background()
    {
        using var scene = new ShopScene(0f,
        [
            ShopScene.Row(UpgradeTypes.Health, Values, Prices),
            ShopScene.Row(UpgradeTypes.Accuracy, [40f, 50f, 62.5f], [10f, 20f]),
        ], accuracy: 3, health: 2);
        Assert.Equal(("150", "200", "$80", false, false), scene.Shown(UpgradeTypes.Health));
        // Accuracy starts at level 3 of 3, so it shows the maximum text without any purchase.
        Assert.Equal(("62.5", "62.5", UpgradeManager.MaxText, false, false), scene.Shown(UpgradeTypes.Accuracy));

        var ui = scene.Ui(UpgradeTypes.Health);
        ui.button = null;
        // With no money a refresh would set the "off" sprite, so finding "on" afterwards proves
        // that a row without a button is left alone.
        ui.bg!.Sprite = scene.On;
        scene.Shop.UpdateUI();
        Assert.Same(scene.On, ui.bg.Sprite);
    }

    [Fact]
    public void Buying_applies_the_levels_to_the_player_car_with_its_punch()
    {
        using var scene = new ShopScene(1000f,
        [
            ShopScene.Row(UpgradeTypes.Accuracy, [40f, 50f, 60f], [10f, 10f]),
            ShopScene.Row(UpgradeTypes.Health, Values, Prices),
            ShopScene.Row(UpgradeTypes.AttackRange, [8f, 10.5f, 12f], [10f, 10f]),
        ]);
        var car = scene.Car;
        // SetHealth takes a change, not a new value: 100 - 30 = 70.
        car.SetHealth(-30f, null);
        Assert.Equal(70f, car.health);

        scene.Shop.UpgradeHealth();
        scene.Shop.UpgradeAttackRange();
        scene.Shop.UpgradeAccuracy();

        // The upgrade fills the car up to the new maximum; the 30 lost before is not carried over.
        Assert.Equal(150f, car.health);
        Assert.Equal(150f, car.StartHealth);
        // The range value drives both the collider and the projected circle, so what the player
        // sees matches what the car reaches.
        Assert.Equal(10.5f, car.GetComponent<CapsuleCollider>()!.radius);
        Assert.Equal(10.5f, car.radiusProjector!.OrthographicSize);
        Assert.Equal(2, car.harpoonLevel);
        Assert.Equal(2, car.CurrentHarpoon!.level);
        Assert.True(car.CurrentHarpoon.SceneObject.ActiveSelf);
        // Only the harpoon of the new level is left active, and it is not the one at index 1 of
        // the list.
        Assert.False(car.harpoons[1].SceneObject.ActiveSelf);

        var largest = 0f;
        for (var frame = 0; frame < 25; frame++)
        {
            scene.Host.Step(1, 0.02f);
            // Keeps the largest departure from normal size over 25 frames of 0.02 s, half a second
            // in which the punch must show.
            largest = MathF.Max(largest, MathF.Abs(car.Transform.LocalScale.X - 1f));
        }

        // The lower bound proves that the car moved at all; the upper allows a little rounding
        // above 0.1.
        Assert.InRange(largest, 0.02f, 0.1001f);
        scene.Host.StepSeconds(0.5f, 0.02f);
        // Another half second later the scale must be exactly one, so repeated purchases leave no
        // lasting change in size.
        Assert.Equal(Vector3.One, car.Transform.LocalScale);
    }

    /// <summary>
    /// One case is a single unit short of money, the other has plenty but stands at the top level.
    /// </summary>
    [Theory]
    [InlineData(49f, 1, "costs 50 but the total is 49")]
    [InlineData(1000f, 3, "at its maximum level 3")]
    public void A_purchase_the_button_would_refuse_is_refused_in_code_too(float money, int savedLevel, string logged)
    {
        using var scene = new ShopScene(money, [ShopScene.Row(UpgradeTypes.Health, Values, Prices)], health: savedLevel);
        var before = scene.Shown(UpgradeTypes.Health);
        scene.Host.ExpectError(logged);

        scene.Shop.UpgradeHealth();

        Assert.Equal(money, scene.Money.GetTotalMoney());
        Assert.Equal(savedLevel, scene.Shop.Row(UpgradeTypes.Health)!.level);
        Assert.Equal(savedLevel, scene.StoredLevel(UpgradeTypes.Health));
        // The tuples compare by value, so this covers the three texts, the button and the
        // background at once.
        Assert.Equal(before, scene.Shown(UpgradeTypes.Health));
        Assert.True(scene.Host.Log.Contains(logged));
    }

    /// <summary>
    /// Levels count from 1 and the table has three: 9 comes down to 3 and 0 goes up to 1.
    /// </summary>
    [Theory]
    [InlineData(9, 3, "outside the table")]
    [InlineData(0, 1, "goes back to level 1")]
    public void A_saved_level_outside_the_table_is_shown_at_the_nearest_level_with_a_log_line(int saved, int shown,
        string logged)
    {
        using var scene = new ShopScene(0f, [ShopScene.Row(UpgradeTypes.Health, Values, Prices)], health: saved);
        // These lines are logged while the scene is being built, so they can only be declared once
        // the constructor has returned the host.
        scene.Host.ExpectError("the upgrade shop has no Health value for level").ExpectError($"saved Health level {saved} is outside the table").ExpectError(logged);

        Assert.Equal(shown, scene.Shop.Row(UpgradeTypes.Health)!.level);
        Assert.Equal(Values[shown - 1].ToString(System.Globalization.CultureInfo.InvariantCulture), scene.Shown(UpgradeTypes.Health).From);
        Assert.True(scene.Host.Log.Contains(logged));
    }

    [Fact]
    public void A_row_missing_prices_counts_as_maxed_and_cannot_be_bought()
    {
        // Three values but one price: going from level 2 to 3 would need a second price, so level
        // 2 becomes the maximum despite the 1000 in hand.
        using var scene = new ShopScene(1000f, [ShopScene.Row(UpgradeTypes.Health, Values, [50f])], health: 2);
        scene.Host.ExpectError("the Health row has no price for level 3").ExpectError("Health is at its maximum level 2");

        scene.Shop.UpgradeHealth();

        Assert.Equal(("150", "150", UpgradeManager.MaxText, false, false), scene.Shown(UpgradeTypes.Health));
        Assert.Equal(1000f, scene.Money.GetTotalMoney());
        Assert.True(scene.Host.Log.Contains("no price for level 3"));
    }

    private static IEnumerable<string> ErrorLines(HeadlessHost host)
    {
        foreach (var line in host.Log.Lines)
        {
            if (line.Level == LogLevel.Error) yield return line.Text;
        }
    }

    [Fact]
    public void The_level_scene_shop_buys_through_its_button_and_the_next_scene_keeps_the_level()
    {
        using var host = new HeadlessHost(11);
        host.Engine.Prefs.SetFloat(MoneyManager.TotalMoneyKey, 150f);
        host.WithScenes(LevelScene.Builder(LevelTableContent.Rows));
        host.Step(2, 0.02f);
        var shop = UpgradeManager.Instance!;
        var health = shop.Row(UpgradeTypes.Health)!;
        // The level scene brings its own three rows and a fresh level 1, so nothing here depends
        // on ShopScene.
        Assert.Equal(3, shop.upgradeProperties.Count);
        Assert.Equal(1, health.level);

        // The health card is the middle one; its button sits in the lower half of the card.
        var button = health.uiProperties.button!;
        var corners = new Vector3[4];
        button.GetComponent<Platform.UI.RectTransform>()!.GetWorldCorners(corners);
        var centre = new Vector2((corners[0].X + corners[2].X) / 2f, (corners[0].Y + corners[2].Y) / 2f);
        host.PointerDown(centre);
        host.Step(1, 0.02f);
        host.PointerUp();
        host.Step(1, 0.02f);

        Assert.Equal(2, health.level);
        // The charge is taken from the game's own price table, so retuning the prices does not
        // break the test.
        Assert.Equal(150f - UpgradeShopTables.HealthPrices[0], MoneyManager.Instance!.GetTotalMoney());
        Assert.DoesNotContain(ErrorLines(host), line => line.StartsWith("UpgradeManager", StringComparison.Ordinal));

        host.Engine.Scenes.LoadScene(0);
        host.Step(2, 0.02f);
        // Loading the scene makes a new manager, so Instance is read again; the level 2 it shows
        // can only come from the saved record.
        Assert.Equal(2, UpgradeManager.Instance!.Row(UpgradeTypes.Health)!.level);
        Assert.Equal(UpgradeShopTables.HealthValues[1].ToString(System.Globalization.CultureInfo.InvariantCulture),
            UpgradeManager.Instance.Row(UpgradeTypes.Health)!.uiProperties.fromText!.Content);
    }
}
