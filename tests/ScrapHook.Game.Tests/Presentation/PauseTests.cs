/*
 * Checks the pause from four sides: a seeded fight must end the same with and without it, a key or
 * a lost focus must bring it on, the panel must stay usable while the game stands still, and a
 * scene loaded during it must run. The sliders and the fullscreen toggle of the start card and the
 * pause panel are tested here too. Fights go through FightRunner, the other tests through
 * LevelHost with clicks and keys from ScreenInput, whose calls step the game themselves.
 */
using ScrapHook.Game.Presentation;
using ScrapHook.Platform.Audio;
using ScrapHook.Platform.Input;
using ScrapHook.Platform.Scenes;
using ScrapHook.Platform.UI;
using ScrapHook.Scenarios;
using ScrapHook.Toolkit.Services;

namespace ScrapHook.Game.Tests.Presentation;

public class PauseTests
{
    /// <summary>
    /// Looked up on each use instead of being kept, so a test that loads another scene halfway does
    /// not hold on to an old controller. The exception gives a missing controller a clear message.
    /// </summary>
    private static PauseController Pause => PauseController.Instance ?? throw new InvalidOperationException("no PauseController");

    private static bool PanelShown => Pause.pausePanel!.ActiveInHierarchy;

    // Pauses the game once it has run a given number of frames, and resumes it a given number of frames later.
    private sealed class PauseForAWhile : Behaviour
    {
        public int pauseAtFrame;
        public int pausedFrames;
        private int frames;

        protected override void Update()
        {
            // Updates keep coming during the pause, which is why this counter can reach the resume
            // frame. It is raised before the comparison and so starts at 1: with both settings at
            // 0 neither branch is ever taken, and the fight runs without a pause.
            frames++;
            if (frames == pauseAtFrame)
            {
                PauseController.Instance!.Pause();
            }
            else if (frames == pauseAtFrame + pausedFrames)
            {
                PauseController.Instance!.Resume();
            }
        }
    }

    private static FightResult PlayFight(int level, int seed, int pauseAtFrame, int pausedFrames)
    {
        using var runner = new FightRunner(level, seed);
        var pauser = new SceneObject(runner.Host.Engine, "Pauser").AddComponent<PauseForAWhile>();
        pauser.pauseAtFrame = pauseAtFrame;
        pauser.pausedFrames = pausedFrames;
        var result = runner.PlayFight(1);
        // Fails the case if the fight ended before the resume, when the comparison of the two runs
        // would mean nothing.
        Assert.False(runner.Host.Engine.Pause.IsPaused);
        return result;
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(6, 12)]
    public void A_seeded_fight_paused_for_600_frames_ends_exactly_as_without_the_pause(int level, int seed)
    {
        var plain = PlayFight(level, seed, pauseAtFrame: 0, pausedFrames: 0);
        var paused = PlayFight(level, seed, pauseAtFrame: 200, pausedFrames: 600);

        Assert.True(plain.Ended, plain.ToString());
        // The runner counts paused frames as well, so a pause from frame 200 to frame 800 must
        // lengthen the run by exactly 600.
        Assert.Equal(plain.Frames + 600, paused.Frames);
        // The frame counts differ by design, so both are set to 0 and the rest of the result is
        // compared in one go.
        Assert.Equal(plain with { Frames = 0 }, paused with { Frames = 0 });
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.P)]
    public void A_key_pauses_the_fight_with_everything_still_and_the_panel_live_and_resume_keeps_the_time_scale(Key key)
    {
        using var level = LevelHost.Start();
        level.Step();
        level.Game.StartLevel();
        level.StepSeconds(1f);
        var time = level.Host.Engine.Time;
        // A scale other than 1 is set before the pause, so the test can tell a resume that
        // restores the old value from one that just sets 1.
        time.TimeScale = 0.5f;
        var car = level.Roster.cars[0].Transform;
        var changes = new List<bool>();
        Pause.OnPauseChanged += changes.Add;

        ScreenInput.Press(level, key);
        // Press has already run two steps, so the game is paused by now and the values can be
        // compared exactly after 60 more.
        var (gameTime, position) = (time.GameTime, car.Position);
        level.Step(60);

        Assert.True(Pause.IsPaused);
        Assert.True(PanelShown);
        Assert.Equal(gameTime, time.GameTime);
        Assert.Equal(position, car.Position);

        // The panel answers clicks while the game stands still: Settings, Back, then Resume.
        var panel = Pause.pausePanel!;
        ScreenInput.Click(level, ScreenInput.ButtonNamed(panel, "SettingsButton"));
        Assert.True(Pause.settingsView!.ActiveInHierarchy);
        Assert.False(Pause.menuView!.ActiveInHierarchy);
        ScreenInput.Click(level, ScreenInput.ButtonNamed(panel, "BackButton"));
        Assert.True(Pause.menuView.ActiveInHierarchy);
        ScreenInput.Click(level, ScreenInput.ButtonNamed(panel, "ResumeButton"));

        Assert.False(Pause.IsPaused);
        Assert.False(PanelShown);
        Assert.Equal(0.5f, time.TimeScale);
        level.Step();
        // One step of 0.02 s at half speed adds 0.01 s, so nothing of the paused time is caught
        // up.
        Assert.Equal(gameTime + (0.02f * 0.5f), time.GameTime, 4);
        // One event for the pause and one for the resume: going to Settings and back raises none.
        Assert.Equal([true, false], changes);

        ScreenInput.Press(level, key);
        Assert.True(Pause.IsPaused);
        ScreenInput.Press(level, key);
        Assert.False(Pause.IsPaused);
    }

    [Fact]
    public void Losing_the_focus_pauses_a_fight_only_and_escape_on_the_start_screen_changes_nothing_in_the_game()
    {
        using var level = LevelHost.Start();
        level.Step();
        var focus = level.Host.Engine.Pause;
        // The level has not started yet, so losing the focus must not pause. The same loss after
        // StartLevel further down must.
        focus.SetFocus(false);
        level.Step();
        Assert.False(Pause.IsPaused);
        focus.SetFocus(true);

        ScreenInput.Press(level, Key.Escape);
        Assert.True(PanelShown);
        ScreenInput.Press(level, Key.Escape);
        Assert.False(PanelShown);
        Assert.False(level.Game.isLevelStart);
        Assert.True(level.Host.Engine.Time.GameTime > 0f);

        level.Game.StartLevel();
        level.Step();
        focus.SetFocus(false);
        level.Step();
        Assert.True(Pause.IsPaused);
        Assert.True(PanelShown);
    }

    [Fact]
    public void Quit_on_the_panel_asks_the_host_to_close_and_a_scene_loaded_while_paused_runs()
    {
        using var level = LevelHost.Start();
        level.Step();
        ScreenInput.Press(level, Key.Escape);
        ScreenInput.Click(level, ScreenInput.ButtonNamed(Pause.pausePanel!, "QuitButton"));
        // Quitting only raises a request on the engine, so the test can go on stepping the same
        // host afterwards.
        Assert.True(level.Host.Engine.IsQuitRequested);

        // Called with the pause panel still open, so the new scene has to come up with the pause
        // lifted and its own panel hidden.
        level.Game.NextLevel();
        level.Step();
        Assert.False(level.Host.Engine.Pause.IsPaused);
        Assert.False(PanelShown);
    }

    // The volume of everything and the music's own level, each with a slider on the start card and one in the pause panel.
    [Theory]
    [InlineData("VolumeSlider", false)]
    [InlineData("MusicSlider", true)]
    public void A_level_slider_sets_and_stores_its_level_and_the_fullscreen_toggle_flips_the_request(string sliderName, bool music)
    {
        using var level = LevelHost.Start();
        level.Step(2);
        var start = UIManager.Instance!.startPanel!;
        var slider = SliderNamed(start, sliderName);
        var rect = slider.GetComponent<RectTransform>()!;
        Span<System.Numerics.Vector3> corners = stackalloc System.Numerics.Vector3[4];
        rect.GetWorldCorners(corners);
        // Corners 0 and 2 lie diagonally opposite, so this is a quarter of the way along the
        // slider at mid height: a slider from 100 to 300 is clicked at 150.
        var quarter = new System.Numerics.Vector2(corners[0].X + ((corners[2].X - corners[0].X) * 0.25f), (corners[0].Y + corners[2].Y) * 0.5f);

        ScreenInput.ClickAt(level, quarter);

        var audio = AudioWorld.Of(level.Host.Engine);
        var key = music ? VolumeSetting.MusicLevelKey : VolumeSetting.VolumeLevelKey;
        float Level() => music ? audio.MusicLevel : audio.VolumeLevel;
        Assert.Equal(0.25f, Level(), 2);
        // The other level must stay at its full 1, which shows that the two sliders are not tied
        // together.
        Assert.Equal(1f, music ? audio.VolumeLevel : audio.MusicLevel);
        Assert.Equal(0.25f, level.Prefs.GetFloat(key, 1f), 2);
        // The music level has no part in this product, so moving the music slider leaves the
        // overall output as it was.
        Assert.Equal(audio.MasterVolume * audio.VolumeLevel, audio.OutputVolume);

        var fullScreen = ScreenInput.ButtonNamed(start, "FullScreenToggle");
        var state = fullScreen.GetComponent<ToggleStateLabel>()!.label!;
        Assert.Equal(Language.GetUpper("off"), state.Content);
        ScreenInput.Click(level, fullScreen);
        Assert.True(level.Host.Engine.Screen.FullScreen);
        Assert.Equal(Language.GetUpper("on"), state.Content);

        // The next scene starts at the stored level, and the pause panel's slider shows it.
        audio.VolumeLevel = 1f;
        audio.MusicLevel = 1f;
        level.Game.NextLevel();
        level.Step(2);
        Assert.Equal(0.25f, Level(), 2);
        ScreenInput.Press(level, Key.Escape);
        ScreenInput.Click(level, ScreenInput.ButtonNamed(Pause.pausePanel!, "SettingsButton"));
        Assert.Equal(0.25f, SliderNamed(Pause.pausePanel!, sliderName).Value, 2);
    }

    private static Slider SliderNamed(SceneObject panel, string name)
    {
        var sliders = new List<Slider>();
        // Inactive children are searched too, so a slider in a hidden view is found. Single then
        // throws if the name is missing or stands twice in the panel.
        panel.GetComponentsInChildren(sliders, includeInactive: true);
        return sliders.Single(slider => slider.Name == name);
    }
}
