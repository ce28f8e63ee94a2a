using Raylib_cs;
using ScrapHook.Platform.Audio;
using RaylibApi = Raylib_cs.Raylib;

namespace ScrapHook.Platform.Raylib.Audio;

/// <summary>
/// Opens the sound device once and plays the engine's sound requests. Without a device the game runs silent after
/// one log line. Each clip is turned into a sound once (built-in effects are synthesised, other names read from
/// Sounds/NAME.wav) with a few aliases so quick repeats overlap instead of cutting each other off.
/// </summary>
internal sealed unsafe class RaylibAudio : IDisposable
{
    private const int VoicesPerClip = 4;

    private readonly Dictionary<AudioClip, Voices?> _voices = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioSource, Sound> _looping = new(ReferenceEqualityComparer.Instance);
    private readonly List<AudioSource> _finished = new();
    private readonly List<Sound> _held = new();
    private bool _paused;
    private readonly Action<string> _log;
    private readonly Func<string, byte[]?> _readResource;
    private readonly bool _ready;
    private float _masterVolume = -1;

    public RaylibAudio(Action<string> log, Func<string, byte[]?> readResource)
    {
        _log = log;
        _readResource = readResource;
        RaylibApi.InitAudioDevice();
        _ready = RaylibApi.IsAudioDeviceReady();
        if (!_ready)
        {
            log("Audio: no sound device could be opened; the game runs silent");
        }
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
        world.TakePending(this, static (self, request) => self.Handle(request));
        if (!_ready)
        {
            return;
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
            else if (!RaylibApi.IsSoundPlaying(sound))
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
        var sound = voices.Next();
        RaylibApi.SetSoundVolume(sound, request.Volume);
        RaylibApi.SetSoundPitch(sound, Math.Clamp(request.Pitch, 0.1f, 4f));
        RaylibApi.PlaySound(sound);
        if (request.Kind == AudioRequestKind.Play && request.Source is not null)
        {
            _looping[request.Source] = sound;
        }
    }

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
        var wave = LoadWave(clip);
        Voices? voices = null;
        if (wave is { } w)
        {
            var sound = RaylibApi.LoadSoundFromWave(w);
            RaylibApi.UnloadWave(w);
            voices = new Voices(sound);
        }
        _voices[clip] = voices;
        return voices;
    }

    private Wave? LoadWave(AudioClip clip)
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
        var built = EffectSynth.Build(clip.Name);
        if (built.Length > 0)
        {
            return MakeWave(built, EffectSynth.SampleRate);
        }
        var bytes = _readResource($"Sounds/{clip.Name}.wav");
        if (bytes is not null)
        {
            var wave = RaylibApi.LoadWaveFromMemory(".wav", bytes);
            if (wave.SampleCount > 0)
            {
                return wave;
            }
        }
        _log($"Audio: no sound \"{clip.Name}\"; it stays silent");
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
        foreach (var voices in _voices.Values)
        {
            voices?.Unload();
        }
        _voices.Clear();
        RaylibApi.CloseAudioDevice();
    }

    private sealed class Voices
    {
        private readonly Sound _sound;
        private readonly Sound[] _aliases = new Sound[VoicesPerClip - 1];
        private int _next;

        public Voices(Sound sound)
        {
            _sound = sound;
            for (var i = 0; i < _aliases.Length; i++)
            {
                _aliases[i] = RaylibApi.LoadSoundAlias(sound);
            }
        }

        public Sound Next()
        {
            var index = _next;
            _next = (_next + 1) % VoicesPerClip;
            return index == 0 ? _sound : _aliases[index - 1];
        }

        /// <summary>Pauses every voice of the clip that is playing and adds it to <paramref name="held"/>.</summary>
        public void Hold(List<Sound> held)
        {
            for (var i = 0; i < VoicesPerClip; i++)
            {
                var sound = i == 0 ? _sound : _aliases[i - 1];
                if (RaylibApi.IsSoundPlaying(sound))
                {
                    RaylibApi.PauseSound(sound);
                    held.Add(sound);
                }
            }
        }

        public void Unload()
        {
            foreach (var alias in _aliases)
            {
                RaylibApi.UnloadSoundAlias(alias);
            }
            RaylibApi.UnloadSound(_sound);
        }
    }
}
