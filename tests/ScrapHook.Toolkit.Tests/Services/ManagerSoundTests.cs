/*
 * Checks that the stored sound setting, the effects source, the listener volume and the toggle
 * image stay in agreement. BuildObjects wires the sound manager, the maintainer and their parts
 * together, and BuildScene adds the step after which the setting has taken effect. Whether a sound
 * was really played is judged by the audio world's request count, read before and after a call.
 */
using ScrapHook.Platform.Audio;
using ScrapHook.Platform.Mathematics;
using ScrapHook.Platform.Scenes;
using ScrapHook.Platform.UI;
using ScrapHook.Toolkit.Services;
using ScrapHook.Toolkit.Tests.Support;

namespace ScrapHook.Toolkit.Tests.Services;

public class ManagerSoundTests
{
    [Fact]
    public void A_fresh_install_starts_with_sound_on_and_the_click_audible()
    {
        using var toolkit = new ToolkitHost();
        var (sound, _, image) = BuildScene(toolkit);
        AudioWorld audio = AudioWorld.Of(toolkit.Engine);
        long before = audio.RequestCount;

        sound.PlaySoundClick();

        Assert.Equal(before + 1, audio.RequestCount);
        Assert.Equal(AudioRequestKind.OneShot, audio.Recent(0).Kind);
        Assert.Same(sound.clipClick, audio.Recent(0).Clip);
        Assert.True(sound.soundSource!.Enabled);
        Assert.Equal(1f, AudioListener.Volume);
        Assert.Equal(Color.White, image.Color);
    }

    [Fact]
    public void A_stored_2_reads_as_off_and_ChangeSoundState_then_stores_0()
    {
        using var toolkit = new ToolkitHost();
        // The preference needs a live host and must be written before the scene starts, since the
        // start applies it to the source, the volume and the image.
        SecuredPrefs.SetInt("sound", 2);
        var (sound, maintainer, image) = BuildScene(toolkit);
        AudioWorld audio = AudioWorld.Of(toolkit.Engine);

        Assert.False(sound.soundSource!.Enabled);
        Assert.Equal(0f, AudioListener.Volume);
        Assert.Equal(new Color(1, 1, 1, 0.5f), image.Color);
        long before = audio.RequestCount;
        sound.PlaySoundClick();
        Assert.Equal(before, audio.RequestCount);

        // The switch does not simply flip between two values: from 2 it goes to 0, and only the
        // next switch, made through the maintainer, gives 1.
        sound.ChangeSoundState();
        Assert.Equal(0, Global.sound);

        maintainer.SwitchSound();
        Assert.Equal(1, Global.sound);
        Assert.True(sound.soundSource.Enabled);
        Assert.Equal(1f, AudioListener.Volume);
        Assert.Equal(Color.White, image.Color);
    }

    [Fact]
    public void PlaySound_without_a_clip_or_a_live_source_does_nothing()
    {
        using var toolkit = new ToolkitHost();
        var (sound, _, _) = BuildScene(toolkit);
        AudioWorld audio = AudioWorld.Of(toolkit.Engine);
        long before = audio.RequestCount;

        // Sound is on here, so each of the three calls is stopped by one cause: no clip, a source
        // whose object is inactive, and no source at all.
        sound.PlaySound(null);
        sound.soundSource!.SceneObject.SetActive(false);
        sound.PlaySoundClick();
        sound.soundSource = null;
        sound.PlaySoundClick();

        Assert.Equal(before, audio.RequestCount);
    }

    [Fact]
    public void The_sound_setting_survives_a_scene_reload()
    {
        using var toolkit = new ToolkitHost();
        // The scene is registered as a builder so that the restart can make the objects again;
        // BuildScene would create them only once.
        toolkit.Host.WithScene(engine => BuildObjects(engine));
        toolkit.Host.Step();
        ManagerSound.Instance!.ChangeSoundState();

        UtilScript.RestartGame();
        toolkit.Host.Step(2);

        Assert.Equal(0, Global.sound);
        // Instance is read again after the restart instead of keeping the earlier reference,
        // because the scene has been rebuilt.
        Assert.False(ManagerSound.Instance!.soundSource!.Enabled);
        Assert.Equal(0f, AudioListener.Volume);
    }

    private static (ManagerSound Sound, Maintainer Maintainer, Image Image) BuildScene(ToolkitHost toolkit)
    {
        var built = BuildObjects(toolkit.Engine);
        toolkit.Host.Step();
        return built;
    }

    /// <summary>
    /// Runs no step, so the caller decides when the objects start. The image and the source come
    /// first because the callbacks of the later components refer to them.
    /// </summary>
    private static (ManagerSound, Maintainer, Image) BuildObjects(ScrapHook.Platform.Engine engine)
    {
        var image = new SceneObject(engine, "sound toggle").AddComponent<Image>();
        var maintainer = new SceneObject(engine, "maintainer").AddComponent<Maintainer>(m => m.soundImage = image);
        var source = new SceneObject(engine, "effects").AddComponent<AudioSource>();
        var sound = new SceneObject(engine, "sound").AddComponent<ManagerSound>(s =>
        {
            s.soundSource = source;
            s.clipClick = AudioClip.Named("click");
        });
        return (sound, maintainer, image);
    }
}
