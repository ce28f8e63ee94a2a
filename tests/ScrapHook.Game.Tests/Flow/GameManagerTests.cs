/*
 * Checks the level events and flags of GameManager, and how the managers behave when scenes reload
 * or a second one appears. Tests call the Start... methods directly and read the result from the
 * raised events, the flags, the log and the stored prefs. The first test uses a lone GameManager
 * on a headless host to pin subscription order and allocations; most others start a full level
 * with LevelHost. After a reload the managers are new objects, so a test that needs the old ones
 * keeps its own references.
 */
using ScrapHook.Game.Cars;
using ScrapHook.Game.Flow;
using ScrapHook.Platform.Diagnostics;
using ScrapHook.Platform.Hosting;
using ScrapHook.Platform.Scenes;

namespace ScrapHook.Game.Tests.Flow;

public class GameManagerTests
{
    /// <summary>
    /// Matches the whole line, so a longer line containing the text is not counted.
    /// </summary>
    private static int CountLines(LevelHost level, string text)
    {
        var count = 0;
        foreach (var line in level.Host.Log.Lines)
        {
            if (line.Text == text) count++;
        }
        return count;
    }

    /// <summary>
    /// Records the events in the order they are raised, counting from the call to Listen; events
    /// raised before it are missed.
    /// </summary>
    private sealed class EventCounter
    {
        public readonly List<string> Raised = [];

        public void Listen(GameManager game)
        {
            game.OnLevelStart += () => Raised.Add("start");
            game.OnLevelComplete += () => Raised.Add("complete");
            game.OnLevelFail += () => Raised.Add("fail");
            game.OnEndGame += () => Raised.Add("endgame");
            game.OnLevelEnd += () => Raised.Add("end");
        }
    }

    [Fact]
    public void Level_event_handlers_come_and_go_without_allocating_and_a_raise_calls_those_there_when_it_starts()
    {
        using var host = new HeadlessHost();
        var game = new SceneObject(host.Engine, "GameManager").AddComponent<GameManager>();
        host.Step(1, 0.02f);
        var calls = new List<string>(64);
        Action first = () => calls.Add("first");
        Action late = () => calls.Add("late");
        Action? second = null;
        // Declared as null first so that the lambda can name itself when it unsubscribes.
        second = () =>
        {
            calls.Add("second");
            game.OnLevelFail -= first;
            game.OnLevelFail -= second;
            game.OnLevelFail += late;
        };
        game.OnLevelFail += first;
        game.OnLevelFail += second;
        game.OnLevelFail += first;
        // Takes off the last of the two, leaving first, second; the next line makes it first,
        // second, first. Taking off the earlier one would end as second, first.
        game.OnLevelFail -= first;
        game.OnLevelFail += first;

        // The last subscription of a handler is the one taken off; one taken off or added during a raise is still
        // called or waits for the next, as with a multicast delegate.
        game.StartLevelFail();
        // While this raise runs, second removes the last first and itself and adds late. The third
        // call still happens, and late is not called yet.
        Assert.Equal(["first", "second", "first"], calls);
        calls.Clear();
        game.StartLevelFail();
        // What is left is first, late. The test relies on StartLevelFail raising its event on
        // every call, unlike StartLevelEnd.
        Assert.Equal(["first", "late"], calls);

        // A car's controller leaves the events when it is destroyed in the middle of a fight, and a raise makes no
        // copy of the handlers either.
        Action quiet = () => { };
        // The delegate is created before the measurement, so only the cost of adding and removing
        // it is counted.
        Assert.Equal(0, AllocationMeter.FewestBytes(3, () =>
        {
            game.OnLevelEnd += quiet;
            game.OnLevelStart += quiet;
            game.OnLevelEnd -= quiet;
            game.OnLevelStart -= quiet;
        }));
        // Removes both remaining handlers, as they append to a list that could grow; the measured
        // raise then calls quiet alone.
        game.OnLevelFail -= late;
        game.OnLevelFail -= first;
        game.OnLevelFail += quiet;
        Assert.Equal(0, AllocationMeter.FewestBytes(3, game.StartLevelFail));
    }

    [Fact]
    public void Flags_start_false_and_each_entry_point_raises_its_event_and_sets_its_flags()
    {
        using var level = LevelHost.Start();
        level.Step();
        var game = level.Game;
        var events = new EventCounter();
        events.Listen(game);
        Assert.False(game.isLevelStart || game.isLevelEnd || game.isLevelFail || game.isLevelComplete || game.isEndGame);

        game.StartLevel();
        Assert.True(game.isLevelStart);
        Assert.False(game.isLevelEnd);
        // End game is a phase of its own: it sets its flag without ending the level.
        game.StartEndGame();
        Assert.True(game.isEndGame);
        Assert.False(game.isLevelEnd);
        game.StartLevelFail();
        Assert.True(game.isLevelFail && game.isLevelEnd);

        // The fail set isLevelEnd above, yet there is no "end" here: failing ends the level
        // without raising OnLevelEnd.
        Assert.Equal(["start", "endgame", "fail"], events.Raised);
    }

    [Fact]
    public void Level_end_is_raised_and_logged_once_per_level()
    {
        using var level = LevelHost.Start();
        level.Step();
        var events = new EventCounter();
        events.Listen(level.Game);

        level.Game.StartLevelEnd();
        level.Game.StartLevelEnd();

        // The second call must neither raise nor log again, so the event and both log lines appear
        // once.
        Assert.Equal(["end"], events.Raised);
        Assert.True(level.Game.isLevelEnd);
        Assert.Equal(1, CountLines(level, "level-end-car-manager-action"));
        Assert.Equal(1, CountLines(level, "level-end-car-manager-start"));
    }

    [Fact]
    public void Level_end_after_a_fail_does_nothing()
    {
        using var level = LevelHost.Start();
        level.Step();
        level.Game.StartLevelFail();
        // Listens only after the fail, so anything recorded comes from the StartLevelEnd call
        // below.
        var events = new EventCounter();
        events.Listen(level.Game);

        level.Game.StartLevelEnd();

        Assert.Empty(events.Raised);
        Assert.Equal(0, CountLines(level, "level-end-car-manager-start"));
    }

    [Fact]
    public void Raising_level_complete_twice_advances_the_level_once()
    {
        using var level = LevelHost.Start();
        level.Step();

        level.Game.StartLevelComplete(0f);
        // Gives the delayed part of the first call time to finish, so the second call meets a
        // level that is already complete.
        level.Step();
        level.Game.StartLevelComplete(0f);
        level.Step();

        Assert.True(level.Game.isLevelComplete && level.Game.isLevelEnd);
        Assert.Equal(2, level.Prefs.GetInt(LevelManager.CurrentLevelKey));
        Assert.Equal(2, level.Prefs.GetInt(LevelManager.CurrentLevelForUIKey));
        // Each call logs this line twice, once at the call and once after its delay. Two calls
        // give 4, so the second call did run its course and only the level advance was held to
        // one.
        Assert.Equal(4, CountLines(level, "aaaalll"));
    }

    [Fact]
    public void Level_complete_waits_its_delay_in_game_time()
    {
        using var level = LevelHost.Start();
        level.Step();
        var events = new EventCounter();
        events.Listen(level.Game);
        // At half speed, 1 second of game time takes 2 stepped seconds.
        level.Host.Engine.Time.TimeScale = 0.5f;

        level.Game.StartLevelComplete(1f);
        Assert.Equal(1, CountLines(level, "aaaalll"));
        // 1.9 stepped seconds are 0.95 of game time, just short of the delay; the 0.12 below
        // brings it to 1.01. A delay that ignored the time scale would already have fired here.
        level.StepSeconds(1.9f);
        Assert.Empty(events.Raised);
        level.StepSeconds(0.12f);

        Assert.Equal(["complete"], events.Raised);
        Assert.Equal(2, CountLines(level, "aaaalll"));
    }

    [Fact]
    public void A_scene_loaded_in_slow_motion_runs_at_time_scale_1_from_the_first_frame()
    {
        using var level = LevelHost.Start();
        level.Step();
        level.Host.Engine.Time.TimeScale = 0.4f;

        // The time scale belongs to the engine, which outlives the scene, so the load has to put
        // it back to 1.
        level.Game.NextLevel();
        level.Step();

        Assert.Equal(1f, level.Host.Engine.Time.TimeScale);
    }

    [Fact]
    public void After_a_reload_every_manager_answers_the_new_scene_and_the_old_handlers_are_gone()
    {
        using var level = LevelHost.Start();
        level.Step();
        // Kept now because level.Game, level.Levels and level.Roster answer the new scene's
        // managers after the reload.
        var oldGame = level.Game;
        var oldLevels = level.Levels;
        var oldRoster = level.Roster;

        level.Game.TryAgain();
        level.Step();

        Assert.False(oldGame.IsAlive());
        Assert.NotSame(oldGame, level.Game);
        Assert.NotSame(oldLevels, level.Levels);
        Assert.NotSame(oldRoster, level.Roster);
        Assert.True(level.Game.IsAlive() && level.Levels.IsAlive() && level.Roster.IsAlive());
        Assert.False(level.Game.isLevelStart);
        // The new roster counts only the cars of the reloaded scene, with none carried over from
        // the old one.
        Assert.Equal(3, level.Roster.cars.Count);
    }

    [Fact]
    public void A_second_manager_destroys_its_own_object_and_the_first_keeps_working()
    {
        using var level = LevelHost.Start();
        level.Step();
        var first = level.Game;
        var first_levels = level.Levels;
        // Read first, so that a second LevelManager that went on to set up a level and store it
        // would be noticed.
        var stored = level.Prefs.GetInt(LevelManager.CurrentLevelKey);

        var second = new SceneObject(level.Host.Engine, "SecondGameManager").AddComponent<GameManager>();
        var secondLevels = new SceneObject(level.Host.Engine, "SecondLevelManager").AddComponent<LevelManager>();

        // Already dead before any step: the duplicate goes as soon as it is added and never gets a
        // frame beside the first.
        Assert.False(second.IsAlive());
        Assert.False(secondLevels.IsAlive());
        level.Step();
        Assert.Same(first, GameManager.Instance);
        Assert.Same(first_levels, LevelManager.Instance);
        Assert.Equal(stored, level.Prefs.GetInt(LevelManager.CurrentLevelKey));
        // The whole scene object is gone, not just the component.
        Assert.Null(level.Host.Engine.Find("SecondGameManager"));
    }

    [Fact]
    public void Instance_answers_none_in_a_scene_without_the_manager()
    {
        // The scene is built with nothing in it, so Instance has to answer null and not create a
        // manager.
        using var host = new Platform.Hosting.HeadlessHost().WithScene(_ => { });
        Assert.Null(GameManager.Instance);
        Assert.Null(CarManager.Instance);
    }
}
