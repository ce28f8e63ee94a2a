namespace ScrapHook.Platform.Audio;

/// <summary>
/// A sound. Made in code from samples (mono, -1..1), or named only: the desktop backend then plays its built-in
/// effect of that name ("click", "harpoon_throw", "rip", "explosion", "upgrade", "win") or the file
/// Sounds/NAME.wav under the resources folder; a name it cannot find is logged once and stays silent.
/// A clip sounds at most <see cref="MaxVoices"/> times at once: a further play cuts the oldest of them.
/// </summary>
public sealed class AudioClip
{
    public const int DefaultMaxVoices = 4;
    public const int VoiceLimit = 8;

    private AudioClip(string name, float[]? samples, int sampleRate, int maxVoices)
    {
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
        MaxVoices = Math.Clamp(maxVoices, 1, VoiceLimit);
    }

    public string Name { get; }

    /// <summary>How many plays of this clip can sound at once, 1..<see cref="VoiceLimit"/>.</summary>
    public int MaxVoices { get; }
    public float[]? Samples { get; }
    public int SampleRate { get; }

    /// <summary>Seconds, for clips made from samples; 0 for named clips.</summary>
    public float Length => Samples is null || SampleRate <= 0 ? 0 : (float)Samples.Length / SampleRate;

    public static AudioClip Named(string name, int maxVoices = DefaultMaxVoices)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        return new AudioClip(name, null, 0, maxVoices);
    }

    public static AudioClip FromSamples(string name, float[] samples, int sampleRate, int maxVoices = DefaultMaxVoices)
    {
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        return new AudioClip(name, samples, sampleRate, maxVoices);
    }

    public override string ToString() => Name;
}
