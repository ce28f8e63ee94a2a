using System.Runtime.InteropServices;
using ScrapHook.Platform.Timing;

namespace ScrapHook.Platform.Audio;

public enum AudioRequestKind
{
    OneShot,
    Play,
    Stop,
}

/// <summary>What a source plays: effects, or music that the player's music level also scales.</summary>
public enum AudioChannel
{
    Effects,
    Music,
}

/// <summary>
/// One thing the game asked the speakers to do this frame. <see cref="Voice"/> (0..the clip's voices - 1) is the
/// voice of the clip that plays it: the voices take turns, so a play cuts the oldest one still sounding.
/// </summary>
public readonly record struct AudioRequest(AudioRequestKind Kind, AudioClip? Clip, float Volume, float Pitch, bool Loop, AudioSource? Source, int Voice = 0);

/// <summary>
/// One engine's sound requests and master volume. Sources queue requests here; the desktop backend takes them after
/// each frame and plays them. Only the latest <see cref="Capacity"/> requests are kept, so a host that plays nothing
/// (the headless one) never grows the queue; tests read <see cref="Recent"/> and <see cref="PlayCount(AudioClip)"/>.
/// </summary>
public sealed class AudioWorld : IEngineSystem
{
    public const int Capacity = 64;

    private readonly AudioRequest[] _ring = new AudioRequest[Capacity];
    private long _written;
    private long _taken;
    private float _masterVolume = 1f;
    private float _volumeLevel = 1f;
    private float _musicLevel = 1f;
    // Counts kept in place, with room for the clips a fight plays, so that a clip's first play adds no object and
    // the first plays of a fight do not grow the table.
    private readonly Dictionary<AudioClip, ClipPlays> _plays = new(ClipRoom, ReferenceEqualityComparer.Instance);

    private const int ClipRoom = 64;

    internal AudioWorld()
    {
    }

    /// <summary>0..1, applied to every sound.</summary>
    public float MasterVolume
    {
        get => _masterVolume;
        set => _masterVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>The player's volume setting, 0..1, applied on top of <see cref="MasterVolume"/> (the sound switch).</summary>
    public float VolumeLevel
    {
        get => _volumeLevel;
        set => _volumeLevel = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    /// <summary>The player's music level, 0..1, applied to sources on the music channel on top of the output volume.</summary>
    public float MusicLevel
    {
        get => _musicLevel;
        set => _musicLevel = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    /// <summary>What the speakers play at: the master volume times the player's level.</summary>
    public float OutputVolume => _masterVolume * _volumeLevel;

    /// <summary>Every request made so far (a counter, for tests).</summary>
    public long RequestCount => _written;

    /// <summary>The audio world of <paramref name="engine"/>: <see cref="Engine.Audio"/>.</summary>
    public static AudioWorld Of(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.Audio;
    }

    /// <summary>The i-th most recent request (0 = newest), while it is still kept.</summary>
    public AudioRequest Recent(int index)
    {
        if (index < 0 || index >= Math.Min(Capacity, _written))
        {
            throw new ArgumentOutOfRangeException(nameof(index));
        }
        return _ring[(int)((_written - 1 - index) % Capacity)];
    }

    /// <summary>How many times <paramref name="clip"/> was started (one-shots and plays).</summary>
    public long PlayCount(AudioClip clip) => _plays.TryGetValue(clip, out var plays) ? plays.Count : 0;

    /// <summary>How many times clips named <paramref name="clipName"/> were started.</summary>
    public long PlayCount(string clipName)
    {
        long count = 0;
        foreach (var (clip, plays) in _plays)
        {
            if (string.Equals(clip.Name, clipName, StringComparison.Ordinal))
            {
                count += plays.Count;
            }
        }
        return count;
    }

    internal void Enqueue(in AudioRequest request)
    {
        var queued = request;
        if (request.Kind != AudioRequestKind.Stop && request.Clip is { } clip)
        {
            ref var plays = ref CollectionsMarshal.GetValueRefOrAddDefault(_plays, clip, out _);
            queued = request with { Voice = plays.NextVoice };
            plays.NextVoice = (plays.NextVoice + 1) % clip.MaxVoices;
            plays.Count++;
        }
        _ring[(int)(_written % Capacity)] = queued;
        _written++;
    }

    private struct ClipPlays
    {
        public long Count;
        public int NextVoice;
    }

    /// <summary>Hands the requests made since the last call to <paramref name="play"/>, oldest first.</summary>
    public void TakePending<TState>(TState state, Action<TState, AudioRequest> play)
    {
        ArgumentNullException.ThrowIfNull(play);
        if (_written - _taken > Capacity)
        {
            _taken = _written - Capacity;
        }
        while (_taken < _written)
        {
            play(state, _ring[(int)(_taken % Capacity)]);
            _taken++;
        }
    }
}
