/*
 * Checks the tutorial hints from opening to the saved record, first with a hand-built manager from
 * Lesson and then in a full level. OpenTutorial adds a hint to startedTutorials and shows it after
 * a delay; CloseTutorial accepts only a started hint, records it as done and saves. The record
 * lives in the engine's preferences under GameData.StoreKey, while TutorialPlayedKey separately
 * marks that the lesson has been played and blocks later hints. Most timing checks depend on
 * stepping the host in small steps.
 */
using ScrapHook.Game.Content;
using ScrapHook.Game.Flow;
using ScrapHook.Game.Progression;
using ScrapHook.Platform.Hosting;
using ScrapHook.Platform.Scenes;
using ScrapHook.Platform.UI;
using ScrapHook.Toolkit.Services;

namespace ScrapHook.Game.Tests.Fight;

public sealed class TutorialTests
{
    [Fact]
    public void A_hint_opens_once_shows_its_row_and_on_close_is_recorded_and_saved()
    {
        using var lesson = new Lesson();
        var tutorials = lesson.Tutorials;

        tutorials.OpenTutorial(TutorialManager.LetsStart, true);
        // The second call for a hint already started must have no effect of its own.
        tutorials.OpenTutorial(TutorialManager.LetsStart, true);
        // The row appears between 1.2 s and 1.4 s after opening, so these two runs catch it just
        // before and just after.
        lesson.Host.StepSeconds(1.2f, 0.02f);
        Assert.False(lesson.Shown.ActiveSelf);
        lesson.Host.StepSeconds(0.2f, 0.02f);
        Assert.True(lesson.Shown.ActiveSelf);
        Assert.False(lesson.Hidden.ActiveSelf);
        Assert.Equal("Rip", tutorials.descText!.Content);
        lesson.Host.StepSeconds(0.3f, 0.02f);
        // The panel opens by growing in height from 0 to 1, which is complete 1.7 s after the
        // call. The comparison allows for rounding at three decimals.
        Assert.Equal(1f, tutorials.descPanel!.Transform.LocalScale.Y, 3);

        tutorials.CloseTutorial(TutorialManager.LetsStart);
        // A single space, not null or an empty string, means that no hint is current.
        Assert.Equal(" ", tutorials.currentTutorialName);
        Assert.False(lesson.Shown.ActiveSelf);
        // Closing reverses the opening: what the hint showed is hidden again, and what it hid
        // comes back. Both happen at once, while the panel takes time to shrink.
        Assert.True(lesson.Hidden.ActiveSelf);
        Assert.True(tutorials.IsTutorialDone(TutorialManager.LetsStart));
        Assert.True(lesson.Host.Engine.Prefs.HasKey(TutorialManager.TutorialPlayedKey));
        Assert.Contains(TutorialManager.LetsStart, lesson.Host.Engine.Prefs.GetString(GameData.StoreKey, ""));
        lesson.Host.StepSeconds(1.5f, 0.02f);
        Assert.Equal(0f, tutorials.descPanel.Transform.LocalScale.Y, 3);
    }

    /// <summary>
    /// Either condition is enough alone: the first case has the switch off and nothing played, the
    /// second has the switch on but the played key already set.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Nothing_opens_or_closes_with_the_switch_off_or_once_the_first_scene_was_played(bool enabled, bool played)
    {
        using var lesson = new Lesson(enabled, played);

        lesson.Tutorials.OpenTutorial(TutorialManager.LaunchHarpoon, false);
        lesson.Tutorials.CloseTutorial(TutorialManager.LaunchHarpoon);

        Assert.Empty(lesson.Tutorials.startedTutorials);
        Assert.False(lesson.Tutorials.IsTutorialDone(TutorialManager.LaunchHarpoon));
    }

    [Fact]
    public void Closing_a_hint_never_opened_does_nothing_and_the_unload_records_both_hints()
    {
        using var lesson = new Lesson();

        // This hint was not started, so closing it must not mark it as done.
        lesson.Tutorials.CloseTutorial(TutorialManager.LaunchHarpoon);
        Assert.False(lesson.Tutorials.IsTutorialDone(TutorialManager.LaunchHarpoon));

        // Loading a scene unloads the running one, and the step lets that happen. The manager then
        // records both hints, though neither was opened, so leaving early still finishes the
        // lesson.
        lesson.Host.Engine.Scenes.LoadScene(0);
        lesson.Host.Step(1, 0.02f);

        var saved = lesson.Host.Engine.Prefs.GetString(GameData.StoreKey, "");
        Assert.Contains(TutorialManager.LaunchHarpoon, saved);
        Assert.Contains(TutorialManager.LetsStart, saved);
        Assert.True(lesson.Host.Engine.Prefs.HasKey(TutorialManager.TutorialPlayedKey));
    }

    [Fact]
    public void The_first_fight_after_a_fresh_install_runs_the_lesson()
    {
        using var level = LevelHost.Start(LevelTableContent.Rows);
        // The level gets some steps to set itself up before it is started.
        level.Step(30);
        level.Game.StartLevel();
        var tutorials = TutorialManager.Instance!;
        // Starting the level opens the harpoon hint, whose text is the first row of the table. The
        // text is set right away, with no step in between.
        Assert.Contains(TutorialManager.LaunchHarpoon, tutorials.startedTutorials);
        Assert.Equal(Language.Get(tutorials.tutorialProperties[0].description), tutorials.descText!.Content);

        var player = level.Roster.cars.Find(car => car.isPlayer)!;
        var enemy = level.Roster.cars.Find(car => !car.isPlayer)!;
        player.CurrentHarpoon!.ThrowGrapple(enemy);
        // During the lesson a throw goes out at the slow speed, whatever the accuracy.
        Assert.Equal(player.CurrentHarpoon.failThrowSpeed, player.CurrentHarpoon.throwSpeed);
        level.Step(1);

        Assert.True(tutorials.IsTutorialDone(TutorialManager.LaunchHarpoon));
        // One step after the throw the hint is done and the player's car is held in place.
        Assert.True(player.GetComponent<Platform.Physics.Rigidbody>()!.isKinematic);
        // The next hint comes after a delay too, and the grapple must still be on its way out when
        // its text appears.
        level.StepSeconds(1.4f);
        Assert.Equal(Language.Get(tutorials.tutorialProperties[1].description), tutorials.descText.Content);
        Assert.Equal(ScrapHook.Game.Cars.GrappleMoveState.MovingToCarPart, player.CurrentHarpoon.grappleMoveState);
    }

    /// <summary>
    /// A minimal scene with one complete hint row, one row that has only a name, and an object for
    /// the hint to show and another to hide.
    /// </summary>
    private sealed class Lesson : IDisposable
    {
        public Lesson(bool enabled = true, bool played = false)
        {
            Host = new HeadlessHost(3);
            // The key is written before the scene is built, so the manager already finds it when
            // it becomes active.
            if (played)
            {
                Host.Engine.Prefs.SetString(TutorialManager.TutorialPlayedKey, "yes");
            }

            Host.WithScene(engine =>
            {
                new SceneObject(engine, "GameManager").AddComponent<GameManager>();
                Shown = new SceneObject(engine, "Shown");
                Shown.SetActive(false);
                Hidden = new SceneObject(engine, "Hidden");
                var holder = new SceneObject(engine, "Tutorials");
                // The manager's object stays inactive until its switch, labels and rows are set;
                // activated earlier, it would start with them missing.
                holder.SetActive(false);
                Tutorials = holder.AddComponent<TutorialManager>();
                Tutorials.enableTutorial = enabled;
                Tutorials.descText = new SceneObject(engine, "Text").AddComponent<Text>();
                Tutorials.descPanel = new SceneObject(engine, "Panel");
                Tutorials.descPanel.AddComponent<Image>();
                // The panel starts with no height, as a closed one does, so a height of 1 later
                // proves that it opened.
                Tutorials.descPanel.Transform.LocalScale = new System.Numerics.Vector3(1f, 0f, 1f);
                Tutorials.tutorialProperties.Add(new TutorialProperties
                {
                    tutorialName = TutorialManager.LetsStart,
                    objectsToOpen = [Shown],
                    objectsToClose = [Hidden],
                    camTypeToChange = ScrapHook.Game.Presentation.CamTypes.None,
                    description = "Rip",
                });
                Tutorials.tutorialProperties.Add(new TutorialProperties { tutorialName = TutorialManager.LaunchHarpoon });
                holder.SetActive(true);
            });
            // One step lets the new objects start before a test uses them.
            Host.Step(1, 0.02f);
        }

        public HeadlessHost Host { get; }

        /// <summary>
        /// The scene callback fills this and the two objects below, so they hold null until it has
        /// run inside the constructor.
        /// </summary>
        public TutorialManager Tutorials { get; private set; } = null!;

        public SceneObject Shown { get; private set; } = null!;

        public SceneObject Hidden { get; private set; } = null!;

        public void Dispose() => Host.Dispose();
    }
}
