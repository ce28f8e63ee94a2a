/*
 * Checks the Maintainer component, which applies app options, toggles and pulses vibration, tests
 * connectivity, answers low-memory warnings, forwards language changes and shows the loading
 * overlay. Most tests build a small scene with BuildScene, act on the maintainer, and read the
 * effect from the fake devices, the log or the scene's images. Time moves only through Host.Step,
 * so routines are checked frame by frame. Device state and stored settings that the maintainer
 * reads while starting have to be set before the scene is built.
 */
using ScrapHook.Platform;
using ScrapHook.Platform.Audio;
using ScrapHook.Platform.Diagnostics;
using ScrapHook.Platform.Mathematics;
using ScrapHook.Platform.Scenes;
using ScrapHook.Platform.UI;
using ScrapHook.Toolkit.Services;
using ScrapHook.Toolkit.Tests.Support;

namespace ScrapHook.Toolkit.Tests.Services;

public class MaintainerTests
{
    /// <summary>
    /// White at half alpha is how a toggle looks when it is off; full white means on.
    /// </summary>
    private static readonly Color HalfOpacity = new(1, 1, 1, 0.5f);

    [Fact]
    public void Creation_sets_the_app_options_and_reads_the_vibrator()
    {
        using var toolkit = new ToolkitHost();
        // The maintainer reads this while being created, so it has to be set before BuildScene.
        toolkit.Devices.Vibrator = true;

        var maintainer = BuildScene(toolkit).Maintainer;

        AppOptions options = AppOptions.Of(toolkit.Engine);
        Assert.Equal(60, options.TargetFrameRate);
        Assert.True(options.RunInBackground && options.MultiTouchEnabled && options.ScreenNeverSleeps);
        Assert.True(maintainer.isVibrationSupporting);
    }

    [Fact]
    public void A_fresh_install_shows_vibration_off_and_sound_on()
    {
        using var toolkit = new ToolkitHost();
        var scene = BuildScene(toolkit);

        // Asks for a vibration while the setting is off, so the empty device list below shows that
        // the request is dropped and not merely that none was made.
        scene.Maintainer.Vibrate(true);

        Assert.Equal(HalfOpacity, scene.VibrationImage.Color);
        Assert.Equal(Color.White, scene.SoundImage.Color);
        Assert.False(scene.Maintainer.isVibrationON);
        Assert.Empty(toolkit.Devices.Vibrations);
        Assert.Equal(1f, AudioListener.Volume);
        Assert.False(scene.Loading.ActiveSelf);
    }

    [Fact]
    public void SwitchVibrate_turns_vibration_on_and_vibrations_follow()
    {
        using var toolkit = new ToolkitHost();
        var scene = BuildScene(toolkit);

        scene.Maintainer.SwitchVibrate();
        scene.Maintainer.Vibrate(true);
        scene.Maintainer.Vibrate(false);

        Assert.Equal(1, Global.vibration);
        Assert.True(scene.Maintainer.isVibrationON);
        Assert.Equal(Color.White, scene.VibrationImage.Color);
        // The devices list pulses in call order: true asks for the short one of 100, false for the
        // long one of 200.
        Assert.Equal([100L, 200L], toolkit.Devices.Vibrations);
    }

    /// <summary>
    /// Only a stored 1 counts as on, and only a stored 0 switches to 1. Stray values such as 2 or
    /// -1 read as off and go to 0 on the first switch, so a second switch is needed to turn
    /// vibration on from there.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 0)]
    [InlineData(2, 0)]
    [InlineData(-1, 0)]
    public void SwitchVibrate_stores_1_only_from_0(int stored, int expected)
    {
        using var toolkit = new ToolkitHost();
        // Stored ahead of the scene so that the maintainer starts from this value, as it would
        // after a restart.
        SecuredPrefs.SetInt("vibration", stored);
        var scene = BuildScene(toolkit);
        Assert.Equal(stored == 1, scene.Maintainer.isVibrationON);

        scene.Maintainer.SwitchVibrate();

        Assert.Equal(expected, Global.vibration);
        Assert.Equal(expected == 1 ? Color.White : HalfOpacity, scene.VibrationImage.Color);
    }

    [Fact]
    public void Without_a_vibrator_the_toggle_works_and_vibrations_do_nothing()
    {
        using var toolkit = new ToolkitHost();
        toolkit.Devices.Vibrator = false;
        var scene = BuildScene(toolkit);

        // The switch changes the setting and the image even without hardware. With the setting now
        // on, the empty list can only be due to the missing vibrator. The 60 frames give the
        // continuous routine time to pulse if it were going to.
        scene.Maintainer.SwitchVibrate();
        scene.Maintainer.Vibrate(false);
        scene.Maintainer.VibrateContinuous(true);
        toolkit.Host.Step(60);

        Assert.Equal(Color.White, scene.VibrationImage.Color);
        Assert.Empty(toolkit.Devices.Vibrations);
    }

    /// <summary>
    /// Frames of 0.125 seconds make the rhythm countable. After two frames, 0.25 seconds, one pulse
    /// is due; a second routine left over from the doubled call would make it two. Four frames
    /// bring the second pulse, and eight more after the stop, a full second, add nothing.
    /// </summary>
    [Fact]
    public void VibrateContinuous_twice_leaves_one_pulse_routine_and_false_stops_it()
    {
        using var toolkit = new ToolkitHost();
        Global.vibration = 1;
        var scene = BuildScene(toolkit);

        scene.Maintainer.VibrateContinuous(true);
        scene.Maintainer.VibrateContinuous(true);
        toolkit.Host.Step(2, 0.125f);
        Assert.Single(toolkit.Devices.Vibrations);

        toolkit.Host.Step(2, 0.125f);
        Assert.Equal([100L, 100L], toolkit.Devices.Vibrations);

        scene.Maintainer.VibrateContinuous(false);
        toolkit.Host.Step(8, 0.125f);
        Assert.Equal(2, toolkit.Devices.Vibrations.Count);
    }

    [Fact]
    public void The_pulse_routine_ends_with_the_maintainer()
    {
        using var toolkit = new ToolkitHost();
        Global.vibration = 1;
        var scene = BuildScene(toolkit);
        scene.Maintainer.VibrateContinuous(true);

        // Destroyed before any frame has run. The empty list therefore also shows that starting
        // the routine does not pulse by itself.
        scene.Maintainer.Destroy(scene.Maintainer.SceneObject);
        toolkit.Host.Step(8, 0.125f);

        Assert.Empty(toolkit.Devices.Vibrations);
    }

    [Fact]
    public void Offline_the_connectivity_check_answers_false_at_once_without_a_request()
    {
        using var toolkit = new ToolkitHost();
        toolkit.Devices.Online = false;
        var scene = BuildScene(toolkit);
        var answers = new List<bool>();

        // No frame is stepped afterwards, so the answer has to arrive in the part of the routine
        // that runs inside StartRoutine.
        scene.Maintainer.StartRoutine(scene.Maintainer.IsConnectedToInternet(answers.Add));

        Assert.Equal([false], answers);
        Assert.Empty(toolkit.Devices.Requests);
    }

    /// <summary>
    /// The fake request stays pending until the test completes Answer. For 30 frames the routine
    /// must wait without answering and without sending again, hence exactly one requested address.
    /// The further frames after completion would expose a second callback.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Online_the_check_polls_the_request_each_frame_and_answers_once(bool requestResult, bool expected)
    {
        using var toolkit = new ToolkitHost();
        var scene = BuildScene(toolkit);
        var answers = new List<bool>();

        scene.Maintainer.StartRoutine(scene.Maintainer.IsConnectedToInternet(answers.Add));
        toolkit.Host.Step(30);
        Assert.Empty(answers);
        Assert.Equal([Global.netCheckURLs[0]], toolkit.Devices.Requests);

        toolkit.Devices.Answer.SetResult(requestResult);
        toolkit.Host.Step(3);

        Assert.Equal([expected], answers);
    }

    [Fact]
    public void A_failed_request_answers_false()
    {
        using var toolkit = new ToolkitHost();
        var scene = BuildScene(toolkit);
        var answers = new List<bool>();
        scene.Maintainer.StartRoutine(scene.Maintainer.IsConnectedToInternet(answers.Add));

        // The request ends in an exception instead of a result. The routine has to turn that into
        // false and must not let it surface as a logged error.
        toolkit.Devices.Answer.SetException(new HttpRequestException("down"));
        toolkit.Host.Step(2);

        Assert.Equal([false], answers);
        Assert.Empty(toolkit.Lines(LogLevel.Error));
    }

    [Fact]
    public void The_low_memory_warning_clears_memory_and_lowers_quality_when_asked()
    {
        using var toolkit = new ToolkitHost();
        BuildScene(toolkit);
        // Set after the maintainer exists, which shows that the option is read when the warning
        // comes and not at creation.
        Global.lowerQualityOnLowMemory = true;

        toolkit.Devices.RaiseLowMemory();

        Assert.Contains("#Maintainer: Low Memory Detected", toolkit.Lines(LogLevel.Info));
        Assert.Contains("#UtilScript: Clearing RAM. Collecting Garbage, unloading unused assets",
            toolkit.Lines(LogLevel.Info));
        Assert.Equal(0, AppOptions.Of(toolkit.Engine).QualityLevel);
    }

    [Fact]
    public void The_warning_is_no_longer_answered_once_the_maintainer_is_gone()
    {
        using var toolkit = new ToolkitHost();
        var scene = BuildScene(toolkit);
        // The warning comes from the devices, which outlive the maintainer, so the maintainer has
        // to stop listening when it is destroyed.
        scene.Maintainer.Destroy(scene.Maintainer.SceneObject);
        toolkit.Host.Step();

        toolkit.Devices.RaiseLowMemory();

        Assert.False(toolkit.Engine.Log.Contains("Low Memory Detected"));
    }

    [Fact]
    public void LanguageChanged_refreshes_setters_on_inactive_objects_too()
    {
        using var toolkit = new ToolkitHost();
        var scene = BuildScene(toolkit);
        var active = new SceneObject(toolkit.Engine, "label").AddComponent<CountingSetter>();
        var hidden = new SceneObject(toolkit.Engine, "hidden label");
        var inactive = hidden.AddComponent<CountingSetter>();
        hidden.SetActive(false);

        // Called directly, without a language switch, so only the forwarding to setters is under
        // test. A count of one each rules out both skipping the hidden object and calling a setter
        // twice.
        scene.Maintainer.LanguageChanged("tr");

        Assert.Equal((1, 1), (active.Calls, inactive.Calls));
        Assert.Contains("#Maintainer: Language Changed To: tr", toolkit.Lines(LogLevel.Info));
    }

    [Fact]
    public void Loading_shows_and_hides_the_overlay_and_unset_parts_are_skipped()
    {
        using var toolkit = new ToolkitHost();
        var scene = BuildScene(toolkit);

        scene.Maintainer.Loading(true);
        Assert.True(scene.Loading.ActiveSelf);
        scene.Maintainer.Loading(false);
        Assert.False(scene.Loading.ActiveSelf);

        // A maintainer whose image and overlay references were left null. The calls must pass over
        // the missing parts without throwing or logging an error.
        var bare = BuildScene(toolkit, withParts: false).Maintainer;
        bare.Loading(true);
        bare.SwitchVibrate();
        bare.UpdateSwitchSound();
        Assert.Empty(toolkit.Lines(LogLevel.Error));
    }

    /// <summary>
    /// The screen of 540 by 960 is half the reference of 1080 by 1920 in both directions, so the
    /// size of 5 is expected to become 2.5. No frame is stepped before the check: the adapter has
    /// to act during creation.
    /// </summary>
    [Fact]
    public void Camera_adapters_are_applied_at_creation_when_asked()
    {
        using var toolkit = new ToolkitHost();
        toolkit.Engine.Screen.Width = 540;
        toolkit.Engine.Screen.Height = 960;
        var camera = new SceneObject(toolkit.Engine, "camera").AddComponent<ScrapHook.Platform.Rendering.Camera>();
        camera.OrthographicSize = 5f;
        camera.Orthographic = true;

        // The settings go in through the callback because assigning them after AddComponent
        // returns would be too late for work done at creation.
        new SceneObject(toolkit.Engine, "maintainer").AddComponent<Maintainer>(m =>
        {
            m.UseCameraFovAdapter = true;
            m.SelectedCameras.Add(new CameraSet
            {
                Camera = camera,
                isOrthographic = true,
                ReferenceResolution = new System.Numerics.Vector2(1080, 1920),
                MatchWidthOrHeight = 0f,
            });
        });

        Assert.Equal(2.5f, camera.OrthographicSize, 4);
    }

    /// <summary>
    /// Stands in for a real label setter and only counts how often the maintainer calls it through
    /// ILanguageSetter, so no language files are needed.
    /// </summary>
    internal sealed class CountingSetter : Behaviour, ILanguageSetter
    {
        public int Calls { get; private set; }

        public void Set() => Calls++;
    }

    private sealed record Scene(Maintainer Maintainer, Image VibrationImage, Image SoundImage, SceneObject Loading);

    /// <summary>
    /// Creates the parts first, hands them to the maintainer in the creation callback, then runs
    /// one frame so that its start-up is finished when the test gets the scene. With withParts
    /// false the objects still exist but the maintainer holds no reference to them.
    /// </summary>
    private static Scene BuildScene(ToolkitHost toolkit, bool withParts = true)
    {
        Engine engine = toolkit.Engine;
        var vibration = new SceneObject(engine, "vibration toggle").AddComponent<Image>();
        var sound = new SceneObject(engine, "sound toggle").AddComponent<Image>();
        var loading = new SceneObject(engine, "loading");
        var maintainer = new SceneObject(engine, "maintainer").AddComponent<Maintainer>(m =>
        {
            if (!withParts)
                return;
            m.vibrationImage = vibration;
            m.soundImage = sound;
            m.loadingPopup = loading;
        });
        // Switched on after the maintainer was created, so an overlay found hidden after the next
        // step was hidden by the maintainer's start-up.
        loading.SetActive(true);
        toolkit.Host.Step();
        return new Scene(maintainer, vibration, sound, loading);
    }
}
