/*
 * Checks which row of the level table a load plays, and how the stored level, the shown level and
 * the loop mark change as levels are finished. The stored level counts from 1 and the table from
 * 0, so level 2 plays row 1. Tests seed the prefs before the scene loads, then step, finish levels
 * or call IncreaseLevel, and compare the prefs with the row that is awake. The shown level keeps
 * counting up even when the stored level is drawn at random or forced.
 */
using ScrapHook.Game.Cars;
using ScrapHook.Game.Content;
using ScrapHook.Game.Flow;
using ScrapHook.Platform.Diagnostics;
using ScrapHook.Platform.Physics;

namespace ScrapHook.Game.Tests.Flow;

public class LevelProgressionTests
{
    /// <summary>
    /// Finds the row whose car containers are active, or -1 if there is none. It also asserts that
    /// no row is half awake and that the manager's carsOnLevel is that row's own list. Reading
    /// carsOnLevel makes the cars of a row still deferred, so a test that counts cars must do so
    /// before calling this. A row with no cars would count as awake.
    /// </summary>
    private static int PlayedRow(LevelHost level)
    {
        var played = -1;
        for (var r = 0; r < level.Levels.levelItems.Length; r++)
        {
            var cars = level.Levels.levelItems[r].carsOnLevel;
            var awake = cars.TrueForAll(car => car.Transform.Parent!.SceneObject.ActiveSelf);
            var asleep = cars.TrueForAll(car => !car.Transform.Parent!.SceneObject.ActiveSelf);
            Assert.True(awake || asleep, $"row {r} is partly awake");
            if (!awake) continue;
            // Fails when a second row is awake, since played then already holds the first.
            Assert.Equal(-1, played);
            Assert.Same(cars, level.Levels.carsOnLevel);
            played = r;
        }
        return played;
    }

    [Fact]
    public void Fresh_install_plays_row_0_shown_as_level_1_with_the_rows_values()
    {
        using var level = LevelHost.Start();
        level.Step();

        Assert.Equal(1, level.Prefs.GetInt(LevelManager.CurrentLevelKey));
        Assert.Equal(1, level.Prefs.GetInt(LevelManager.CurrentLevelForUIKey));
        // The loop mark is absent, not 0, until the last row has been finished.
        Assert.False(level.Prefs.HasKey(LevelManager.LoopLevelsKey));
        Assert.Equal(0, PlayedRow(level));
        Assert.Equal(1, level.Levels.GetCurrentLevelForUI());
        Assert.Equal((100f, 7.5f, 0), (level.Levels.carHealth, level.Levels.radius, level.Levels.harpoonLevel));
        foreach (var car in level.Levels.carsOnLevel)
        {
            // The row's values must reach the cars themselves, not just the manager.
            Assert.Equal((100f, 7.5f, 0), (car.health, car.GetComponent<CapsuleCollider>()!.radius, car.harpoonLevel));
        }
    }

    [Fact]
    public void A_load_makes_only_the_played_rows_cars_and_a_row_read_before_it_wakes_shows_its_cars_asleep()
    {
        using var level = LevelHost.Start(seedPrefs: prefs => prefs.SetInt(LevelManager.CurrentLevelKey, 2));
        level.Step();
        var table = level.Levels.levelItems;

        var made = new List<Car>();
        // Has to run before table[2].carsOnLevel is read, because that read makes the cars of row
        // 2 and they would be found here too.
        level.Host.Engine.FindObjectsOfTypeAll(made);
        Assert.Equal(level.Levels.carsOnLevel, made.FindAll(car => !car.isPlayer));
        foreach (var container in table[2].carContainers)
        {
            Assert.True(container.HasDeferredContent);
            Assert.Equal(0, container.Transform.ChildCount);
            Assert.False(container.ActiveSelf);
        }

        var later = table[2].carsOnLevel;
        // A second read gives the same list, so the cars are made once.
        Assert.Same(later, table[2].carsOnLevel);
        Assert.Equal(LevelHost.ThreeRows[2].CarCount, later.Count);
        for (var i = 0; i < later.Count; i++)
        {
            Assert.Same(table[2].carContainers[i].Transform, later[i].Transform.Parent);
            Assert.Equal($"Level3Car{i + 1}", later[i].Transform.Parent!.SceneObject.Name);
            Assert.False(later[i].SceneObject.ActiveInHierarchy);
            Assert.DoesNotContain(later[i], level.Roster.cars);
        }
        // Gives the sleeping cars a chance to register; the roster must still hold only row 1's
        // cars and the player.
        level.Step(3);
        Assert.Equal(LevelHost.ThreeRows[1].CarCount + 1, level.Roster.cars.Count);
    }

    [Fact]
    public void Three_rows_play_in_order_then_at_random_while_the_shown_level_counts_on()
    {
        using var level = LevelHost.Start();
        level.Step();
        var played = new List<int> { PlayedRow(level) };
        for (var finished = 1; finished <= 3; finished++)
        {
            level.FinishLevelAndReload();
            played.Add(PlayedRow(level));
            Assert.Equal(finished + 1, level.Prefs.GetInt(LevelManager.CurrentLevelForUIKey));
            // Finishing levels 1 and 2 leaves no loop mark; finishing level 3, the last row, sets
            // it while the shown level goes to 4.
            Assert.Equal(finished >= 3, level.Prefs.HasKey(LevelManager.LoopLevelsKey));
        }

        Assert.Equal([0, 1, 2], played.GetRange(0, 3));
        Assert.Equal(5, level.Prefs.GetInt(LevelManager.LoopLevelsKey));
        Assert.InRange(level.Prefs.GetInt(LevelManager.CurrentLevelKey), 1, 3);
        // The fourth level is a random draw, so only its range and its match with the stored level
        // can be checked.
        Assert.Equal(level.Prefs.GetInt(LevelManager.CurrentLevelKey) - 1, played[3]);
    }

    [Fact]
    public void Looping_draws_every_row_including_the_one_just_played()
    {
        using var level = LevelHost.Start(seedPrefs: prefs =>
        {
            // Starts as if the table had been finished already, so IncreaseLevel draws at random
            // from the first call.
            prefs.SetInt(LevelManager.CurrentLevelKey, 3);
            prefs.SetInt(LevelManager.CurrentLevelForUIKey, 9);
            prefs.SetInt(LevelManager.LoopLevelsKey, 5);
        });
        level.Step();

        var seen = new HashSet<int>();
        var previous = level.Prefs.GetInt(LevelManager.CurrentLevelKey);
        var repeated = false;
        // With three rows, sixty draws make it very unlikely that a row is missed or that none
        // comes twice in a row.
        for (var i = 0; i < 60; i++)
        {
            level.Levels.IncreaseLevel();
            var drawn = level.Prefs.GetInt(LevelManager.CurrentLevelKey);
            Assert.InRange(drawn, 1, 3);
            repeated |= drawn == previous;
            seen.Add(drawn);
            previous = drawn;
        }

        Assert.Equal(3, seen.Count);
        Assert.True(repeated);
        // 9 shown at the start plus 60 increases.
        Assert.Equal(69, level.Prefs.GetInt(LevelManager.CurrentLevelForUIKey));
    }

    [Fact]
    public void A_one_row_table_replays_its_row_and_loops_after_the_first_level()
    {
        using var level = LevelHost.Start(rows: [new(CarHealth: 50f, Radius: 5f, HarpoonLevel: 0, CarCount: 1)]);
        level.Step();
        level.FinishLevelAndReload();

        // The only row is also the last, so finishing it once starts the loop, and the draw can
        // give nothing but level 1.
        Assert.Equal(5, level.Prefs.GetInt(LevelManager.LoopLevelsKey));
        Assert.Equal(1, level.Prefs.GetInt(LevelManager.CurrentLevelKey));
        Assert.Equal(2, level.Prefs.GetInt(LevelManager.CurrentLevelForUIKey));
        Assert.Equal(0, PlayedRow(level));
    }

    [Fact]
    public void A_test_level_is_forced_at_every_load_while_the_shown_level_counts_on()
    {
        var rows = new LevelRowContent[]
        {
            new(100f, 8f, 0, 1), new(110f, 8f, 0, 1), new(120f, 8f, 0, 1), new(130f, 9f, 1, 2), new(140f, 9f, 1, 2),
        };
        // testLevel counts from 1 like the stored level, so 4 plays row 3.
        using var level = LevelHost.Start(rows, testLevel: 4);
        level.Step();
        Assert.Equal(3, PlayedRow(level));

        level.FinishLevelAndReload();

        // Finishing would have moved the level on; the load forces it back to 4, while the shown
        // level below still goes from 1 to 2.
        Assert.Equal(4, level.Prefs.GetInt(LevelManager.CurrentLevelKey));
        Assert.Equal(3, PlayedRow(level));
        Assert.Equal(2, level.Prefs.GetInt(LevelManager.CurrentLevelForUIKey));
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(-4, 1)]
    [InlineData(9, 3)]
    public void A_stored_level_outside_the_table_plays_the_nearest_row_and_is_stored_as_it(int stored, int played)
    {
        using var level = LevelHost.Start(seedPrefs: prefs => prefs.SetInt(LevelManager.CurrentLevelKey, stored));
        level.Host.ExpectError("is outside 1..3; playing level");
        level.Step();

        Assert.Equal(played - 1, PlayedRow(level));
        // The corrected level is written back: 0 and -4 become 1, and 9 becomes 3, the last row.
        Assert.Equal(played, level.Prefs.GetInt(LevelManager.CurrentLevelKey));
        Assert.Contains(level.Host.Log.Lines, line => line.Level == LogLevel.Error && line.Text.Contains($"stored level {stored}", StringComparison.Ordinal));
    }

    [Fact]
    public void An_empty_table_is_logged_and_the_scene_still_runs()
    {
        using var level = LevelHost.Start(rows: []);
        level.Host.ExpectError("LevelManager: the level table is empty");
        level.Step(5);

        Assert.Empty(level.Levels.carsOnLevel);
        Assert.True(level.Host.Log.Contains("the level table is empty"));
        // Advancing must work with no rows to choose from, and still moves the stored level on.
        level.Levels.IncreaseLevel();
        Assert.Equal(2, level.Prefs.GetInt(LevelManager.CurrentLevelKey));
    }

    [Fact]
    public void On_the_second_level_played_the_first_car_shows_for_0_2_seconds_and_stays_on_the_roster()
    {
        using var level = LevelHost.Start(seedPrefs: prefs =>
        {
            prefs.SetInt(LevelManager.CurrentLevelKey, 2);
            prefs.SetInt(LevelManager.CurrentLevelForUIKey, 2);
        });
        var first = level.Levels.carsOnLevel[0];
        var container = first.Transform.Parent!.SceneObject;

        // Just short of the 0.2 seconds; the next step brings the total to 0.22, past it.
        level.StepSeconds(0.18f);
        Assert.True(container.ActiveSelf);
        level.StepSeconds(0.04f);

        Assert.False(container.ActiveSelf);
        Assert.True(level.Levels.carsOnLevel[1].Transform.Parent!.SceneObject.ActiveSelf);
        // Hiding the container must not take the car off the roster, which holds the row's three
        // cars and the player.
        Assert.Contains(first, level.Roster.cars);
        Assert.Equal(4, level.Roster.cars.Count);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void Other_levels_hold_no_car_back(int levelForUI)
    {
        // The stored level is left unset, so row 0 plays in both cases and only the shown level
        // differs.
        using var level = LevelHost.Start(seedPrefs: prefs => prefs.SetInt(LevelManager.CurrentLevelForUIKey, levelForUI));
        // Far longer than the 0.2 seconds after which a car held back would be hidden.
        level.StepSeconds(1f);

        Assert.All(level.Levels.carsOnLevel, car => Assert.True(car.Transform.Parent!.SceneObject.ActiveSelf));
    }
}
