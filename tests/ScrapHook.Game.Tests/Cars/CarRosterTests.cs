/*
 * Checks the car roster and the cars-left label, from a single setter call up to a whole level
 * being finished and reloaded. The level tests start a LevelHost, step simulated time past the
 * delayed label update, then compare roster and label. The others build a bare HeadlessHost scene
 * around one component, or load the real build list. Label text is read through the static
 * UIManager.Instance, so a scene holding a UIManager has to be up before any read.
 */
using ScrapHook.Game.Content;
using ScrapHook.Game.Flow;
using ScrapHook.Game.Presentation;
using ScrapHook.Platform.Hosting;
using ScrapHook.Platform.Scenes;
using ScrapHook.Platform.UI;

namespace ScrapHook.Game.Tests.Cars;

public class CarRosterTests
{
    /// <summary>
    /// Goes through the static instance, so it throws if no UIManager or label exists yet.
    /// </summary>
    private static string Label(LevelHost level) => UIManager.Instance!.leftCarsText!.Content;

    [Theory]
    [InlineData(4, "4 Cars")]
    [InlineData(2, "2 Cars")]
    [InlineData(1, "1 Car")]
    public void The_label_counts_the_computer_cars_0_1_seconds_after_load(int computerCars, string expected)
    {
        using var level = LevelHost.Start(rows: [new(CarHealth: 90f, Radius: 6f, HarpoonLevel: 0, CarCount: computerCars)]);

        // The two steps straddle the 0.1 s delay: at 0.08 s the label is still empty although the
        // roster is already full (the computer cars plus the player), and at 0.12 s it is written.
        level.StepSeconds(0.08f);
        Assert.Equal("", Label(level));
        Assert.Equal(computerCars + 1, level.Roster.cars.Count);
        level.StepSeconds(0.04f);

        Assert.Equal(expected, Label(level));
    }

    [Fact]
    public void The_player_joins_first_and_the_rows_cars_follow_in_list_order()
    {
        using var level = LevelHost.Start();
        level.Step();

        var cars = level.Roster.cars;
        Assert.True(cars[0].isPlayer);
        // Index 0 is the player, so the range starts at 1 and must match the level's own list in
        // order.
        Assert.Equal(level.Levels.carsOnLevel, cars.GetRange(1, cars.Count - 1));
    }

    [Fact]
    public void The_held_back_car_of_the_second_level_is_counted_although_hidden()
    {
        using var level = LevelHost.Start(seedPrefs: prefs =>
        {
            // Both keys are seeded before the level loads, because the level to build is chosen
            // from them during loading.
            prefs.SetInt(LevelManager.CurrentLevelKey, 2);
            prefs.SetInt(LevelManager.CurrentLevelForUIKey, 2);
        });
        level.StepSeconds(0.3f);

        // The car itself sits under a container, and it is the container that is switched off; the
        // label still counts that car among the three.
        Assert.False(level.Levels.carsOnLevel[0].Transform.Parent!.SceneObject.ActiveSelf);
        Assert.Equal("3 Cars", Label(level));
    }

    [Theory]
    [InlineData(0, "0 Car")]
    [InlineData(1, "1 Car")]
    [InlineData(2, "2 Cars")]
    [InlineData(11, "11 Cars")]
    [InlineData(-1, "-1 Car")]
    public void The_cars_left_label_is_singular_up_to_one(int leftCars, string expected)
    {
        using var host = new HeadlessHost();
        host.WithScene(engine =>
        {
            var ui = new SceneObject(engine, "UIManager").AddComponent<UIManager>();
            ui.leftCarsText = new SceneObject(engine, "Label").AddComponent<Text>();
        });

        // Called directly, so no level or delay is involved. The plural starts at 2; 1, 0 and
        // negative counts take "Car".
        UIManager.Instance!.SetLeftCarsCountText(leftCars);

        Assert.Equal(expected, UIManager.Instance.leftCarsText!.Content);
    }

    [Fact]
    public void A_car_in_a_scene_without_a_roster_logs_and_carries_on()
    {
        using var host = new HeadlessHost();
        // Both messages are announced before the scene exists, ahead of anything that could log
        // them.
        host.ExpectError("Car LoneCar is missing:").ExpectError("no CarManager in the scene");
        host.WithScene(engine => new SceneObject(engine, "LoneCar").AddComponent<Game.Cars.Car>());

        host.Step(3);

        Assert.True(host.Log.Contains("no CarManager in the scene"));
    }

    [Fact]
    public void The_level_spine_runs_end_to_end()
    {
        using var level = LevelHost.Start(rows: LevelHost.ThreeRows);
        level.StepSeconds(0.2f);
        Assert.Equal("2 Cars", Label(level));

        level.Game.StartLevel();
        Assert.True(level.Game.isLevelStart);
        level.FinishLevelAndReload();
        level.StepSeconds(0.2f);

        Assert.Equal(2, level.Levels.GetCurrentLevelForUI());
        // Level numbers start at 1 and rows at 0, so level 2 uses levelItems[1]. Its three
        // computer cars and the player make the four on the roster.
        Assert.Same(level.Levels.levelItems[1].carsOnLevel, level.Levels.carsOnLevel);
        Assert.Equal(4, level.Roster.cars.Count);
        Assert.Equal("3 Cars", Label(level));
        Assert.False(level.Game.isLevelStart || level.Game.isLevelEnd);
    }

    [Fact]
    public void The_build_list_holds_the_level_scene_with_the_authored_table()
    {
        using var host = new HeadlessHost();
        host.WithScenes(GameBuildList.Create());
        host.Step();

        Assert.Equal(GameBuildList.LevelSceneIndex, host.Engine.Scenes.ActiveSceneBuildIndex);
        Assert.Equal(LevelTableContent.Rows.Length, LevelManager.Instance!.levelItems.Length);
        Assert.True(LevelTableContent.Rows.Length >= 3);
    }
}
