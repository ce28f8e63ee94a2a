using ScrapHook.Platform.Scenes;

namespace ScrapHook.Platform.Audio;

/// <summary>
/// Plays clips for its object: <see cref="Play"/> runs <see cref="Clip"/> (looping if asked) and
/// <see cref="PlayOneShot"/> fires a clip on top of whatever plays. Volumes are 0..1 and multiply the master volume;
/// a source on the music channel is also scaled by the player's music level (<see cref="AudioWorld.MusicLevel"/>).
/// </summary>
public sealed class AudioSource : Behaviour
{
    private float _volume = 1f;

    public AudioChannel Channel { get; set; }

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    public bool Mute { get; set; }
    public bool PlayOnAwake { get; set; }
    public float Pitch { get; set; } = 1f;

    public float Volume
    {
        get => _volume;
        set => _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    [NonCopied]
    private bool _playing;

    /// <summary>True after <see cref="Play"/> until <see cref="Stop"/> (a looping or unfinished clip).</summary>
    public bool IsPlaying => _playing;

    public void Play()
    {
        if (Clip is null)
        {
            return;
        }
        _playing = true;
        AudioWorld.Of(Engine).Enqueue(new AudioRequest(AudioRequestKind.Play, Clip, Mute ? 0 : _volume, Pitch, Loop, this));
    }

    public void Stop()
    {
        if (!_playing)
        {
            return;
        }
        _playing = false;
        AudioWorld.Of(Engine).Enqueue(new AudioRequest(AudioRequestKind.Stop, Clip, 0, Pitch, false, this));
    }

    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f) => PlayOneShot(clip, volumeScale, Pitch);

    /// <summary>As <see cref="PlayOneShot(AudioClip?, float)"/>, at <paramref name="pitch"/> instead of the source's.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale, float pitch)
    {
        if (clip is null || Mute)
        {
            return;
        }
        var volume = float.IsFinite(volumeScale) ? Math.Clamp(_volume * volumeScale, 0f, 1f) : 0f;
        AudioWorld.Of(Engine).Enqueue(new AudioRequest(AudioRequestKind.OneShot, clip, volume, float.IsFinite(pitch) ? pitch : 1f, false, this));
    }

    /// <summary>Called by the backend when a non-looping clip has finished.</summary>
    public void MarkFinished() => _playing = false;

    protected internal override void Awake()
    {
        if (PlayOnAwake)
        {
            Play();
        }
    }

    protected internal override void OnDisable() => Stop();
}
