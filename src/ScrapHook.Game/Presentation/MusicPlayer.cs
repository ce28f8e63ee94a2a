using ScrapHook.Platform.Audio;
using ScrapHook.Platform.Scenes;

namespace ScrapHook.Game.Presentation;

/// <summary>
/// Loops the scene's music quietly from the first frame on: the start screen, the fight and the end. It plays on the
/// music channel, so the player's music level (stored, applied here at start) scales it on top of the volume, and
/// the sound switch silences it with everything else.
/// </summary>
public sealed class MusicPlayer : Behaviour
{
    public AudioSource? source;
    public AudioClip? clip;

    /// <summary>The loop's own volume, 0..1, under the effects.</summary>
    public float volume = 0.35f;

    protected override void Start()
    {
        AudioWorld.Of(Engine).MusicLevel = Engine.Prefs.GetFloat(VolumeSetting.MusicLevelKey, 1f);
        if (!source.IsAlive() || clip is null)
        {
            return;
        }

        source.Channel = AudioChannel.Music;
        source.Clip = clip;
        source.Loop = true;
        source.Volume = volume;
        source.Play();
    }
}
