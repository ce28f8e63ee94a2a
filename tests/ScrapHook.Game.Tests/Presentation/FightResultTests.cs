/*
 * Checks the end of a fight as the player meets it: title, colours, places still open, the retry
 * and next buttons, and the keys that press play and next. Tests start a fight through LevelHost,
 * end it by wrecking cars or by StartLevelEnd, and wait 3.2 s for the end panel. The helpers read
 * the static instances on each use, so after a button reloads the scene they give the new scene's
 * managers.
 */
using ScrapHook.Game.Content;
using ScrapHook.Game.Flow;
using ScrapHook.Game.Presentation;
using ScrapHook.Game.Progression;
using ScrapHook.Platform.Input;
using ScrapHook.Platform.Scenes;
using ScrapHook.Platform.UI;
using ScrapHook.Toolkit.Services;

namespace ScrapHook.Game.Tests.Presentation;

public class FightResultTests
{
    private static UIManager Screens => UIManager.Instance ?? throw new InvalidOperationException("no UIManager");

    /// <summary>
    /// The value lies far beyond the 250 health of the strongest row in LevelHost.ThreeRows, so one
    /// call wrecks a car outright.
    /// </summary>
    private static void Explode(ScrapHook.Game.Cars.Car car) => car.SetHealth(-1000f, null);

    private static Text Title => Screens.levelEndPanel!.GetComponent<FightResultView>()!.titleText!;

    private static bool StillFighting(int place) =>
        ScoreBoard.Instance!.FindScoreTab(place)!.stillFightingText!.SceneObject.ActiveSelf;

    [Fact]
    public void A_loss_says_so_and_the_places_still_fought_for_say_so_until_they_are_decided()
    {
        using var level = LevelHost.StartFight();
        var cars = level.Roster.cars;
        var enemies = cars.Where(car => !car.isPlayer).ToList();
        Explode(cars.Single(car => car.isPlayer));
        level.StepSeconds(3.2f);

        Assert.True(Screens.levelEndPanel!.ActiveInHierarchy);
        Assert.Equal(Language.Get(ScreenTexts.Lost), Title.Content);
        Assert.Equal(GameScreens.LostTitleColor, Title.Color);
        // With two computer cars and the player in the first row, the first to be wrecked takes
        // place 3 and leaves 1 and 2 open.
        Assert.Equal(3, ScoreBoard.Instance!.PlayerRank);
        Assert.Equal((true, true, false), (StillFighting(1), StillFighting(2), StillFighting(3)));

        // One more wreck settles both open places at once, since a single car is left, and the
        // player's title must stay as it was.
        Explode(enemies[0]);
        level.Step(3);
        Assert.Equal((false, false), (StillFighting(1), StillFighting(2)));
        Assert.Equal(Language.Get(ScreenTexts.Lost), Title.Content);
    }

    [Fact]
    public void A_win_says_so_in_its_own_colours_with_every_place_decided()
    {
        using var level = LevelHost.StartFight();
        foreach (var enemy in level.Roster.cars.Where(car => !car.isPlayer).ToList())
        {
            Explode(enemy);
            level.Step();
        }
        level.StepSeconds(3.2f);

        Assert.True(Screens.levelEndPanel!.ActiveInHierarchy);
        Assert.Equal(Language.Get(ScreenTexts.Won), Title.Content);
        Assert.Equal(GameScreens.WonTitleColor, Title.Color);
        Assert.Equal(GameScreens.WonCardColor, Screens.levelEndPanel.GetComponent<FightResultView>()!.cardImage!.Color);
        Assert.All(ScoreBoard.Instance!.scoreTabs, row => Assert.False(row.stillFightingText!.SceneObject.ActiveSelf));
    }

    // Row 2 of the table, shown as level 9, after the table has been played once: the next level is drawn at random.
    [Theory]
    [InlineData("RetryButton", 9)]
    [InlineData("NextButton", 10)]
    public void Retry_replays_the_row_just_played_under_its_number_keeping_the_money_and_next_moves_on(string button, int shownLevel)
    {
        using var level = LevelHost.StartFight(prefs =>
        {
            // A stored level of 2 is the second row, index 1, with CarCount 3; the player comes on
            // top, hence the four cars below.
            prefs.SetInt(LevelManager.LoopLevelsKey, 5);
            prefs.SetInt(LevelManager.CurrentLevelKey, 2);
            prefs.SetInt(LevelManager.CurrentLevelForUIKey, 9);
            prefs.SetFloat(MoneyManager.TotalMoneyKey, 100f);
        });
        Assert.Equal(4, level.Roster.cars.Count);
        // Wrecking an enemy first earns money, so the later comparison tells the earned sum from
        // the seeded 100.
        Explode(level.Roster.cars.First(car => !car.isPlayer));
        level.Step();
        Explode(level.Roster.cars.Single(car => car.isPlayer));
        level.StepSeconds(3.2f);
        var money = MoneyManager.Instance!.GetTotalMoney();
        Assert.True(money > 100f);

        ScreenInput.Click(level, ScreenInput.ButtonNamed(Screens.levelEndPanel!, button));
        level.Step(30);

        Assert.Equal(shownLevel, level.Levels.GetCurrentLevelForUI());
        Assert.Equal(money, MoneyManager.Instance!.GetTotalMoney());
        // Only retry has a known row; next draws one at random, so its row is left unchecked.
        if (button == "RetryButton")
        {
            Assert.Equal(1, level.Levels.GetCurrentLevel());
            Assert.Equal(4, level.Roster.cars.Count);
        }
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    public void Enter_and_space_press_play_and_next_but_not_behind_the_pause_panel(Key key)
    {
        using var level = LevelHost.Start();
        level.Step();
        PauseController.Instance!.Pause();
        ScreenInput.Press(level, key);
        Assert.False(level.Game.isLevelStart);
        PauseController.Instance.Resume();

        ScreenInput.Press(level, key);
        Assert.True(level.Game.isLevelStart);
        // During the fight the same key must not bring up the end panel.
        ScreenInput.Press(level, key);
        Assert.False(Screens.levelEndPanel!.ActiveInHierarchy);

        var before = level.Game;
        level.Game.StartLevelEnd();
        level.StepSeconds(3.2f);
        // On the end panel the key moves on and reloads the scene, which shows as a new
        // GameManager instance.
        ScreenInput.Press(level, key);
        level.Step();
        Assert.NotSame(before, level.Game);
    }
}
