/*
 * Drives the game's screens through a test host: it seeds stored preferences, starts the level,
 * clicks buttons or calls the game's flow methods, then reads panels and labels after stepping
 * time. Delays are pinned by checking just before and just after the expected moment, so the step
 * lengths within a test add up and cannot be changed one at a time. Sequences that follow game
 * time are told apart from those in real time by changing the engine's time scale. UIManager and
 * the other managers are reached through their static instances, which need a started host.
 */
using ScrapHook.Game.Flow;
using ScrapHook.Game.Presentation;
using ScrapHook.Game.Progression;
using ScrapHook.Platform.Scenes;
using ScrapHook.Platform.UI;
using ScrapHook.Toolkit.Services;

namespace ScrapHook.Game.Tests.Presentation;

public class GameScreensTests
{
    /// <summary>
    /// Looked up afresh at each use, so after a level reload the asserts read whichever instance is
    /// then current instead of a reference kept from before.
    /// </summary>
    private static UIManager Screens => UIManager.Instance ?? throw new InvalidOperationException("no UIManager");

    /// <summary>
    /// Asks for activity in the hierarchy, so a panel that is itself switched on but sits under a
    /// hidden parent counts as not shown.
    /// </summary>
    private static bool Shown(SceneObject? panel) => panel!.ActiveInHierarchy;

    private static void Click(LevelHost level, Component element) => ScreenInput.Click(level, element);

    private static Button ButtonNamed(SceneObject panel, string name) => ScreenInput.ButtonNamed(panel, name);

    /// <summary>
    /// The rows fix the money format: no thousands separator, a fraction only when there is one,
    /// and a plain zero.
    /// </summary>
    [Theory]
    [InlineData(1500f, "$1500")]
    [InlineData(12.5f, "$12.5")]
    [InlineData(0f, "$0")]
    public void Before_the_first_frame_the_level_labels_and_the_money_total_are_written(float total, string expected)
    {
        using var level = LevelHost.Start(seedPrefs: prefs =>
        {
            prefs.SetFloat(MoneyManager.TotalMoneyKey, total);
            prefs.SetInt(LevelManager.CurrentLevelForUIKey, 7);
        });
        level.Step();

        Assert.Equal(expected, Screens.totalMoneyText!.Content);
        // Needed because the check on the next line would pass on an empty list.
        Assert.NotEmpty(Screens.levelTexts);
        Assert.All(Screens.levelTexts, label => Assert.Equal("Level 7", label.Content));
    }

    [Fact]
    public void The_money_total_label_follows_a_purchase_and_the_pay_at_the_end_of_the_fight()
    {
        using var level = LevelHost.Start(seedPrefs: prefs => prefs.SetFloat(MoneyManager.TotalMoneyKey, 240f));
        level.Step();
        Assert.Equal("$240", Screens.totalMoneyText!.Content);

        var health = UpgradeManager.Instance!.upgradeProperties.Single(row => row.upgradeType == UpgradeTypes.Health);
        Click(level, health.uiProperties.button!);
        // The price comes from the shop's own table, so the expected total follows a change of
        // prices.
        var afterPurchase = 240f - UpgradeShopTables.HealthPrices[0];
        level.StepSeconds(0.5f);
        Assert.Equal("$" + UIManager.FormatMoney(afterPurchase), Screens.totalMoneyText.Content);

        level.Game.StartLevel();
        level.StepSeconds(0.6f);
        var player = level.Roster.cars.Single(car => car.isPlayer);
        player.SetHealth(-1000f, null);
        level.Step();
        // The pay is already in the stored total one frame after the player's death, while the
        // label still lags behind. The difference between the two is what the rest of the test
        // waits for.
        var paid = MoneyManager.Instance!.GetTotalMoney() - afterPurchase;
        Assert.True(paid > 0f, "the player's place pays nothing");
        // The pay shows on the total once the level-end panel's coins have reached it.
        Assert.Equal("$" + UIManager.FormatMoney(afterPurchase), Screens.totalMoneyText.Content);
        level.StepSeconds(8f);
        Assert.Equal("$" + UIManager.FormatMoney(afterPurchase + paid), Screens.totalMoneyText.Content);

        // SetMoney adds its argument to the total rather than replacing it, so this takes half a
        // dollar off and also checks that a fraction reaches the label.
        MoneyManager.Instance.SetMoney(-0.5f);
        level.StepSeconds(0.5f);
        Assert.Equal("$" + UIManager.FormatMoney(afterPurchase + paid - 0.5f), Screens.totalMoneyText.Content);
    }

    [Fact]
    public void Play_hides_the_start_panel_starts_the_level_and_shows_the_fight_panel()
    {
        using var level = LevelHost.Start();
        level.Step();
        Assert.True(Shown(Screens.startPanel));
        Assert.False(Shown(Screens.gamePlayPanel) || Shown(Screens.levelEndPanel));

        Click(level, ButtonNamed(Screens.startPanel!, "PlayButton"));

        Assert.True(level.Game.isLevelStart);
        Assert.False(Shown(Screens.startPanel));
        Assert.True(Shown(Screens.gamePlayPanel));
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    public void The_level_end_sequence_runs_on_game_time(float timeScale)
    {
        // Clears the stored tutorial record, so that the hint opened below starts out as not done
        // and the later change can be seen.
        using var level = LevelHost.Start(seedPrefs: prefs => prefs.DeleteKey(TutorialManager.TutorialPlayedKey));
        level.Step();
        level.Game.StartLevel();
        TutorialManager.Instance!.OpenTutorial(TutorialManager.LetsStart, false);
        level.Step();
        level.Host.Engine.Time.TimeScale = timeScale;
        // StepSeconds counts unscaled seconds. At a scale of 0.5 a game second takes 2 of them, so
        // each step is made twice as long and both rows meet the same marks in game time.
        var stretch = 1f / timeScale;

        level.Game.StartLevelEnd();
        // Summed in game seconds, the checks bracket three marks: the fight panel goes between
        // 0.96 and 1.04, the hint is done between 2.08 and 2.12, and the level-end panel comes up
        // between 3.06 and 3.14.
        level.StepSeconds(0.96f * stretch);
        Assert.True(Shown(Screens.gamePlayPanel));
        level.StepSeconds(0.08f * stretch);
        Assert.False(Shown(Screens.gamePlayPanel));

        level.StepSeconds(1.04f * stretch);
        Assert.False(TutorialManager.Instance.IsTutorialDone(TutorialManager.LetsStart));
        level.StepSeconds(0.04f * stretch);
        Assert.True(TutorialManager.Instance.IsTutorialDone(TutorialManager.LetsStart));

        level.StepSeconds(0.94f * stretch);
        Assert.False(Shown(Screens.levelEndPanel));
        level.StepSeconds(0.08f * stretch);
        Assert.True(Shown(Screens.levelEndPanel));
    }

    /// <summary>
    /// The clock runs at half speed here, yet the steps are not stretched as they are for the level
    /// end. The fight panel must still go between 0.96 and 1.04 seconds and the result appear
    /// between 1.44 and 1.54; on game time both would come at twice that.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_complete_and_fail_screens_keep_their_pace_in_real_time_whatever_the_time_scale(bool complete)
    {
        using var level = LevelHost.Start();
        level.Step();
        level.Game.StartLevel();
        level.Step();
        level.Host.Engine.Time.TimeScale = 0.5f;
        var result = complete ? Screens.levelCompletePanel : Screens.levelFailPanel;

        if (complete)
        {
            level.Game.StartLevelComplete(0f);
            // The complete path is given two frames to get under way before timing starts; the
            // fail path is timed from the call itself.
            level.Step(2);
        }
        else
        {
            level.Game.StartLevelFail();
        }

        level.StepSeconds(0.96f);
        Assert.True(Shown(Screens.gamePlayPanel));
        level.StepSeconds(0.08f);
        Assert.False(Shown(Screens.gamePlayPanel));
        level.StepSeconds(0.4f);
        Assert.False(Shown(result));
        level.StepSeconds(0.1f);
        Assert.True(Shown(result));
        Assert.False(Shown(Screens.levelEndPanel));
    }

    [Theory]
    [InlineData("NextButton")]
    [InlineData("RetryButton")]
    public void Next_and_retry_on_the_level_end_panel_reload_the_level(string buttonName)
    {
        using var level = LevelHost.Start();
        level.Step();
        // Kept so the assert after the click can tell a real reload, which brings a new game
        // object, from panels that were merely switched back.
        var before = level.Game;
        level.Game.StartLevelEnd();
        // Just past the 3.1 or so seconds the level-end panel needs at normal time scale.
        level.StepSeconds(3.2f);
        Assert.True(Shown(Screens.levelEndPanel));

        Click(level, ButtonNamed(Screens.levelEndPanel!, buttonName));
        level.Step();

        Assert.NotSame(before, level.Game);
        Assert.True(Shown(Screens.startPanel));
        Assert.False(Shown(Screens.levelEndPanel));
    }

    [Fact]
    public void The_settings_toggles_switch_sound_and_vibration_and_show_their_state()
    {
        using var level = LevelHost.Start();
        level.Step(2);
        var maintainer = Maintainer.Instance!;
        var sound = maintainer.soundImage!;
        var vibration = maintainer.vibrationImage!;
        var soundState = sound.GetComponent<ToggleStateLabel>()!.label!;
        var vibrationState = vibration.GetComponent<ToggleStateLabel>()!.label!;
        // Each tuple ties the stored switch to the word on its label, so a label that drifts from
        // the state fails even when the state itself is right.
        Assert.Equal((1, "ON"), (Global.sound, soundState.Content));
        Assert.Equal((0, "OFF"), (Global.vibration, vibrationState.Content));

        Click(level, sound);
        Click(level, vibration);

        Assert.Equal((0, "OFF"), (Global.sound, soundState.Content));
        Assert.Equal((1, "ON"), (Global.vibration, vibrationState.Content));
        // Sound off must also silence the listener, not only change the flag and the label.
        Assert.Equal(0f, Platform.Audio.AudioListener.Volume);

        Click(level, sound);
        Assert.Equal((1, "ON"), (Global.sound, soundState.Content));
    }

    /// <summary>
    /// A wide screen matches the layout by height (1) and a tall one by width (0). For a 1280x720
    /// layout on a 720x1280 screen, matching width scales by 0.5625 and gives a canvas 1280 wide
    /// and about 2276 high; matching height would leave it only 405 wide and cut the layout off.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(720, 1280, 0f)]
    [InlineData(2560, 1080, 1f)]
    public void The_screen_canvas_keeps_the_whole_layout_at_any_aspect(int width, int height, float match)
    {
        using var level = LevelHost.Start();
        level.Host.Engine.Screen.Width = width;
        level.Host.Engine.Screen.Height = height;
        // The size is changed after the start, so frames must run before the canvas has taken it
        // up.
        level.Step(2);

        var canvas = Screens.startPanel!.Transform.Parent!.SceneObject.GetComponent<Canvas>()!;
        Assert.Equal(match, canvas.MatchWidthOrHeight);
        // One unit below 1280x720 is allowed for rounding in the scale.
        Assert.True(canvas.CanvasSize.X >= 1279f && canvas.CanvasSize.Y >= 719f, $"canvas {canvas.CanvasSize}");
    }
}
