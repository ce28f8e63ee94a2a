using ScrapHook.Platform.Audio;
using ScrapHook.Platform.Scenes;

namespace ScrapHook.Toolkit.Services;

/// <summary>
/// The scene's sound-effects player: short clips on one source, following the stored sound setting. With sound
/// off the source is disabled and the master volume is 0.
/// </summary>
public class ManagerSound : Singleton<ManagerSound>
{
    public AudioSource? soundSource;
    public AudioClip? clipClick;

    protected override void Start() => SetSoundState(Global.sound);

    /// <summary>Plays <paramref name="clip"/> once, over whatever is playing, when the source is live and the clip set.</summary>
    public void PlaySound(AudioClip? clip) => PlaySound(clip, 1f, soundSource.IsAlive() ? soundSource.Pitch : 1f);

    /// <summary>As <see cref="PlaySound(AudioClip?)"/>, scaled by <paramref name="volumeScale"/> and at <paramref name="pitch"/>.</summary>
    public void PlaySound(AudioClip? clip, float volumeScale, float pitch)
    {
        if (clip is null || !soundSource.IsAlive() || !soundSource.IsActiveAndEnabled)
            return;
        soundSource.PlayOneShot(clip, volumeScale, pitch);
    }

    public void PlaySoundClick() => PlaySound(clipClick);

    public void SetSoundState(int state)
    {
        if (soundSource.IsAlive())
            soundSource.Enabled = state == 1;
        Maintainer.Instance?.UpdateSwitchSound();
    }

    public void ChangeSoundState()
    {
        int state = Global.sound == 0 ? 1 : 0;
        Global.sound = state;
        SetSoundState(state);
    }
}
