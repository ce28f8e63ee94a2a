namespace ScrapHook.Platform.Audio;

/// <summary>
/// A sound. Made in code from samples (mono, -1..1), or named only: the desktop backend then plays its built-in
/// effect of that name ("click", "harpoon_throw", "rip", "explosion", "upgrade", "win") or the file
/// Sounds/NAME.wav under the resources folder; a name it cannot find is logged once and stays silent.
/// </summary>
public sealed class AudioClip
{
    private AudioClip(string name, float[]? samples, int sampleRate)
    {
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }
    public float[]? Samples { get; }
    public int SampleRate { get; }

    /// <summary>Seconds, for clips made from samples; 0 for named clips.</summary>
    public float Length => Samples is null || SampleRate <= 0 ? 0 : (float)Samples.Length / SampleRate;

    public static AudioClip Named(string name)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        return new AudioClip(name, null, 0);
    }

    public static AudioClip FromSamples(string name, float[] samples, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        return new AudioClip(name, samples, sampleRate);
    }

    public override string ToString() => Name;
}
