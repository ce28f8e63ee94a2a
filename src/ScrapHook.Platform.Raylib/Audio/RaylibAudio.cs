using Raylib_cs;
using ScrapHook.Platform.Audio;
using RaylibApi = Raylib_cs.Raylib;

namespace ScrapHook.Platform.Raylib.Audio;

/// <summary>
/// Opens the sound device once and plays the engine's sound requests. Without a device the game runs silent after
/// one log line. Each clip is turned into a sound once (built-in effects are synthesised, other names read from
/// Sounds/NAME.wav) with one alias per voice of the clip, so quick repeats overlap; each request plays on the voice
/// the engine gave it, which cuts the oldest play of that clip once all its voices are taken. It keeps the most
/// voices of each clip it heard sounding at once, for the closing log line.
/// </summary>
internal sealed unsafe class RaylibAudio : IDisposable
{
    private readonly Dictionary<AudioClip, Voices?> _voices = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioSource, Sound> _looping = new(ReferenceEqualityComparer.Instance);
    private readonly List<AudioSource> _finished = new();
    private readonly List<Sound> _held = new();
    private bool _paused;
    private readonly Action<string> _log;
    private readonly Func<string, byte[]?> _readResource;
    private readonly bool _ready;
    // The built-in effects, synthesised on a worker from the moment the device is open: the music loop alone took
    // the first frame about 0.1 s when it was made at its first play.
    private readonly Task<Dictionary<string, short[]>>? _synthesised;
    private float _masterVolume = -1;
    private float _musicLevel = 1f;

    /// <param name="readResource">The bytes of a resource file: null when there is none, empty when it could not
    /// be read (the reader logs that).</param>
    public RaylibAudio(Action<string> log, Func<string, byte[]?> readResource)
    {
        _log = log;
        _readResource = readResource;
        RaylibApi.InitAudioDevice();
        _ready = RaylibApi.IsAudioDeviceReady();
        if (!_ready)
        {
            log("Audio: no sound device could be opened; the game runs silent");
            return;
        }
        _synthesised = Task.Run(static () =>
        {
            var built = new Dictionary<string, short[]>(StringComparer.Ordinal);
            foreach (var name in EffectSynth.EffectNames)
            {
                built[name] = EffectSynth.Build(name);
            }
            return built;
        });
    }

    public bool IsReady => _ready;

    /// <summary>
    /// Plays what the frame asked for and keeps looping sources going. While <paramref name="paused"/> every sound
    /// that was playing when the pause began is held where it is (requests made during the pause, the UI's clicks,
    /// still play); they go on from there when the pause ends.
    /// </summary>
    public void Update(AudioWorld world, bool paused = false)
    {
        if (_ready && paused != _paused)
        {
            _paused = paused;
            if (paused)
            {
                HoldPlaying();
            }
            else
            {
                foreach (var sound in _held)
                {
                    RaylibApi.ResumeSound(sound);
                }
                _held.Clear();
            }
        }
        _musicLevel = world.MusicLevel;
        world.TakePending(this, static (self, request) => self.Handle(request));
        if (!_ready)
        {
            return;
        }
        foreach (var voices in _voices.Values)
        {
            voices?.CountSounding();
        }
        if (world.OutputVolume != _masterVolume)
        {
            _masterVolume = world.OutputVolume;
            RaylibApi.SetMasterVolume(_masterVolume);
        }
        if (_paused)
        {
            // A held loop is not playing: leave the loops alone until the pause ends.
            return;
        }
        _finished.Clear();
        foreach (var (source, sound) in _looping)
        {
            if (source.IsDestroyed || !source.IsPlaying)
            {
                _finished.Add(source);
            }
            else if (RaylibApi.IsSoundPlaying(sound))
            {
                // The music level can change while a loop plays.
                RaylibApi.SetSoundVolume(sound, VolumeOf(source, source.Mute ? 0f : source.Volume));
            }
            else
            {
                if (source.Loop)
                {
                    RaylibApi.PlaySound(sound);
                }
                else
                {
                    source.MarkFinished();
                    _finished.Add(source);
                }
            }
        }
        foreach (var source in _finished)
        {
            _looping.Remove(source);
        }
    }

    private void Handle(AudioRequest request)
    {
        if (!_ready || request.Clip is null)
        {
            return;
        }
        if (request.Kind == AudioRequestKind.Stop)
        {
            if (request.Source is not null && _looping.Remove(request.Source, out var playing))
            {
                RaylibApi.StopSound(playing);
            }
            return;
        }
        if (Resolve(request.Clip) is not { } voices)
        {
            return;
        }
        var sound = voices.At(request.Voice);
        RaylibApi.SetSoundVolume(sound, VolumeOf(request.Source, request.Volume));
        RaylibApi.SetSoundPitch(sound, Math.Clamp(request.Pitch, 0.1f, 4f));
        RaylibApi.PlaySound(sound);
        if (request.Kind == AudioRequestKind.Play && request.Source is not null)
        {
            _looping[request.Source] = sound;
        }
    }

    private float VolumeOf(AudioSource? source, float volume) =>
        source is { Channel: AudioChannel.Music } ? volume * _musicLevel : volume;

    private void HoldPlaying()
    {
        foreach (var voices in _voices.Values)
        {
            voices?.Hold(_held);
        }
    }

    private Voices? Resolve(AudioClip clip)
    {
        if (_voices.TryGetValue(clip, out var known))
        {
            return known;
        }
        var wave = LoadWave(clip, _readResource, _log, Synthesised);
        Voices? voices = null;
        if (wave is { } w)
        {
            var sound = RaylibApi.LoadSoundFromWave(w);
            RaylibApi.UnloadWave(w);
            voices = new Voices(clip.Name, sound, clip.MaxVoices);
        }
        _voices[clip] = voices;
        return voices;
    }

    /// <summary>
    /// How many samples <paramref name="clip"/> loads to, 0 when it stays silent; the same path as playing it, without
    /// a sound device (for tests of missing and damaged files).
    /// </summary>
    internal static long LoadedSamples(AudioClip clip, Func<string, byte[]?> readResource, Action<string> log)
    {
        if (LoadWave(clip, readResource, log) is not { } wave)
        {
            return 0;
        }
        RaylibApi.UnloadWave(wave);
        return wave.SampleCount;
    }

    private short[] Synthesised(string name) =>
        _synthesised?.GetAwaiter().GetResult().TryGetValue(name, out var built) == true ? built : EffectSynth.Build(name);

    private static Wave? LoadWave(AudioClip clip, Func<string, byte[]?> readResource, Action<string> log,
        Func<string, short[]>? synthesise = null)
    {
        if (clip.Samples is { } samples)
        {
            var pcm = new short[samples.Length];
            for (var i = 0; i < samples.Length; i++)
            {
                pcm[i] = (short)(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
            }
            return MakeWave(pcm, clip.SampleRate);
        }
        var built = (synthesise ?? EffectSynth.Build)(clip.Name);
        if (built.Length > 0)
        {
            return MakeWave(built, EffectSynth.SampleRate);
        }
        var path = $"Sounds/{clip.Name}.wav";
        var bytes = readResource(path);
        if (bytes is { Length: 0 })
        {
            // The file is there but could not be read; the reader has said so.
            return null;
        }
        if (bytes is not null)
        {
            var wave = RaylibApi.LoadWaveFromMemory(".wav", bytes);
            if (wave.SampleCount > 0)
            {
                return wave;
            }
            RaylibApi.UnloadWave(wave);
            log($"Audio: {path} is not a sound that can be played; \"{clip.Name}\" stays silent");
            return null;
        }
        log($"Audio: no sound \"{clip.Name}\"; it stays silent");
        return null;
    }

    private static Wave MakeWave(short[] pcm, int sampleRate)
    {
        var data = (short*)RaylibApi.MemAlloc((uint)(pcm.Length * sizeof(short)));
        pcm.AsSpan().CopyTo(new Span<short>(data, pcm.Length));
        return new Wave { SampleCount = (uint)pcm.Length, SampleRate = (uint)sampleRate, SampleSize = 16, Channels = 1, Data = data };
    }

    public void Dispose()
    {
        if (!_ready)
        {
            return;
        }
        var most = new System.Text.StringBuilder();
        foreach (var voices in _voices.Values)
        {
            if (voices is { MostSounding: > 0 })
            {
                most.Append(most.Length == 0 ? "" : ", ").Append(voices.Name).Append(' ').Append(voices.MostSounding);
            }
            voices?.Unload();
        }
        _voices.Clear();
        if (most.Length > 0)
        {
            _log($"Audio: most voices sounding at once: {most}");
        }
        RaylibApi.CloseAudioDevice();
    }

    private sealed class Voices
    {
        private readonly Sound[] _sounds;

        public Voices(string name, Sound sound, int count)
        {
            Name = name;
            _sounds = new Sound[count];
            _sounds[0] = sound;
            for (var i = 1; i < count; i++)
            {
                _sounds[i] = RaylibApi.LoadSoundAlias(sound);
            }
        }

        public string Name { get; }

        /// <summary>The most voices of the clip seen sounding at once after a frame.</summary>
        public int MostSounding { get; private set; }

        public Sound At(int voice) => _sounds[(int)((uint)voice % (uint)_sounds.Length)];

        public void CountSounding()
        {
            var sounding = 0;
            foreach (var sound in _sounds)
            {
                if (RaylibApi.IsSoundPlaying(sound))
                {
                    sounding++;
                }
            }
            MostSounding = Math.Max(MostSounding, sounding);
        }

        /// <summary>Pauses every voice of the clip that is playing and adds it to <paramref name="held"/>.</summary>
        public void Hold(List<Sound> held)
        {
            foreach (var sound in _sounds)
            {
                if (RaylibApi.IsSoundPlaying(sound))
                {
                    RaylibApi.PauseSound(sound);
                    held.Add(sound);
                }
            }
        }

        public void Unload()
        {
            for (var i = 1; i < _sounds.Length; i++)
            {
                RaylibApi.UnloadSoundAlias(_sounds[i]);
            }
            RaylibApi.UnloadSound(_sounds[0]);
        }
    }
}
