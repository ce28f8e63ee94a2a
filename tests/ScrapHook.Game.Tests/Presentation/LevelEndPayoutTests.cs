/*
 * Follows the money won from the level-end panel to the total, and checks how shop buttons look
 * when the player can or cannot pay. The stored total changes at once when the player's car dies,
 * while the labels catch up through a count, flying coins and a second count, so the payout test
 * samples the labels frame by frame. The button test changes the stored money and then has
 * UpgradeManager redraw its rows.
 */
using System.Globalization;
using ScrapHook.Game.Presentation;
using ScrapHook.Game.Progression;
using ScrapHook.Platform.Scenes;
using ScrapHook.Platform.UI;
using ScrapHook.Toolkit.Services;
using ScrapHook.Toolkit.Util;

namespace ScrapHook.Game.Tests.Presentation;

public class LevelEndPayoutTests
{
    private static UIManager Screens => UIManager.Instance ?? throw new InvalidOperationException("no UIManager");

    /// <summary>
    /// Reads a money label back as a number, so "$12.5" gives 12.5. The invariant culture keeps the
    /// point a decimal point on any machine.
    /// </summary>
    private static float Shown(Text label) => float.Parse(label.Content.TrimStart('$'), CultureInfo.InvariantCulture);

    [Fact]
    public void The_pay_counts_up_on_the_panel_flies_as_coins_and_only_then_counts_up_the_total_to_the_written_figure()
    {
        using var level = LevelHost.Start(seedPrefs: prefs => prefs.SetFloat(MoneyManager.TotalMoneyKey, 100f));
        level.Step();
        level.Game.StartLevel();
        level.StepSeconds(0.6f);
        level.Roster.cars.Single(car => car.isPlayer).SetHealth(-1000f, null);
        level.Step();
        var total = Screens.totalMoneyText!;
        var won = Screens.moneyToAddText!;
        // Taken from the stored total, which is already paid while the label still shows the old
        // figure.
        var paid = MoneyManager.Instance!.GetTotalMoney() - 100f;
        Assert.True(paid > 0f, "the player's place pays nothing");
        Assert.Equal("$100", total.Content);

        // Until the panel is up the figures wait; then the money won counts from zero.
        var panel = Screens.levelEndPanel!;
        var wonSeen = new List<float>();
        var copiesSeen = 0;
        var totalWhileFlying = new List<float>();
        // Runs until the total label reaches its final figure; the limit of 500 frames turns a
        // stuck animation into a failed assert instead of an endless loop.
        for (var frame = 0; frame < 500 && Shown(total) < 100f + paid; frame++)
        {
            level.Step();
            if (!panel.ActiveInHierarchy)
            {
                Assert.Equal("$100", total.Content);
                continue;
            }
            wonSeen.Add(Shown(won));
            var coins = won.Transform.Parent!.ChildCount - 2; // the label and the coin itself
            copiesSeen = Math.Max(copiesSeen, coins);
            if (coins > 0)
            {
                totalWhileFlying.Add(Shown(total));
            }
        }
        // The first figure seen may be at most a fifth of the pay, for example 10 of 50, which
        // shows that the count starts near zero instead of jumping to the end.
        Assert.InRange(wonSeen[0], 0f, paid * 0.2f);
        Assert.Equal(paid, wonSeen[^1]);
        Assert.True(copiesSeen > 1, "no coins flew");
        // At least one frame must show coins in the air and the total still at its old figure, so
        // the total does not start counting when the coins set off.
        Assert.Contains(100f, totalWhileFlying);
        level.StepSeconds(2f);
        Assert.Equal("$" + UIManager.FormatMoney(100f + paid), total.Content);
        Assert.Equal(2, won.Transform.Parent!.ChildCount); // every copy went on landing
    }

    [Fact]
    public void Every_screen_button_pops_and_an_unaffordable_buy_button_is_shown_switched_off()
    {
        using var level = LevelHost.Start(seedPrefs: prefs => prefs.SetFloat(MoneyManager.TotalMoneyKey, 0f));
        level.Step();
        var buttons = new List<Button>();
        // Searching from the root of the money label's hierarchy, inactive objects included,
        // reaches the buttons of hidden panels too.
        Screens.totalMoneyText!.Transform.Root.SceneObject.GetComponentsInChildren(buttons, includeInactive: true);
        Assert.True(buttons.Count >= 8, "the screens lost their buttons");
        Assert.All(buttons, button => Assert.NotNull(button.GetComponent<ButtonPopAnim>()));

        // With no money each row must be switched off throughout: not interactable, half
        // transparent, taking no touches and without its pop animation, so nothing about it
        // answers a tap.
        foreach (var row in UpgradeManager.Instance!.upgradeProperties)
        {
            var ui = row.uiProperties;
            var image = ui.button!.GetComponent<Image>()!;
            Assert.False(ui.button.Interactable);
            Assert.Equal(Global.halfOpacityColor, image.Color);
            Assert.False(image.RaycastTarget);
            Assert.False(ui.button.GetComponent<ButtonPopAnim>()!.Enabled);
            Assert.Equal(Global.halfOpacityColor, ui.priceText!.Color);
        }

        MoneyManager.Instance!.SetMoney(100_000f);
        // Applies the new total to the rows before they are read; no frame is stepped here to do
        // it.
        UpgradeManager.Instance.UpdateUI();
        var health = UpgradeManager.Instance.upgradeProperties.Single(row => row.upgradeType == UpgradeTypes.Health).uiProperties;
        Assert.True(health.button!.Interactable);
        Assert.Equal(Platform.Mathematics.Color.White, health.button.GetComponent<Image>()!.Color);
        Assert.True(health.button.GetComponent<ButtonPopAnim>()!.Enabled);
    }
}
