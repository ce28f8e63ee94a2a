namespace ScrapHook.Platform.Raylib.Audio;

/// <summary>
/// Builds the game's short sound effects from oscillators and noise at start-up, so no sound files ship. Every
/// effect is mono 16-bit PCM at <see cref="SampleRate"/>, with a fade at both ends so nothing clicks.
/// </summary>
public static class EffectSynth
{
    public const int SampleRate = 22050;

    public static readonly string[] EffectNames = ["click", "harpoon_throw", "rip", "explosion", "upgrade", "win"];

    public static short[] Build(string name)
    {
        var random = new Random(name.Length * 7919 + name[0]);
        return name switch
        {
            "click" => Render(0.06f, t => Tone(1400 - 6000 * t, t) * Decay(t, 40)),
            "harpoon_throw" => Render(0.35f, t => (Noise(random) * 0.6f + Tone(300 + 900 * t, t) * 0.4f) * Swell(t, 0.35f)),
            "rip" => Render(0.3f, t => Noise(random) * Decay(t, 9) * (0.6f + 0.4f * MathF.Sin(t * 260))),
            "explosion" => Render(0.9f, t => (Noise(random) * 0.8f + Tone(55, t) * 0.5f) * Decay(t, 4.5f)),
            "upgrade" => Render(0.5f, t => Tone(Step(t, 0.5f, 523.25f, 659.25f, 783.99f, 1046.5f), t) * Decay(t % 0.125f, 12)),
            "win" => Render(1.0f, t => Tone(Step(t, 1.0f, 392f, 523.25f, 659.25f, 783.99f), t) * 0.8f * Decay(t % 0.25f, 5)),
            _ => [],
        };
    }

    private static short[] Render(float seconds, Func<float, float> wave)
    {
        var count = (int)(seconds * SampleRate);
        var samples = new short[count];
        var fade = Math.Min(count / 2, SampleRate / 200);
        for (var i = 0; i < count; i++)
        {
            var t = (float)i / SampleRate;
            var edge = Math.Min(1f, Math.Min(i, count - 1 - i) / (float)Math.Max(1, fade));
            var value = Math.Clamp(wave(t) * edge, -1f, 1f);
            samples[i] = (short)(value * 0.7f * short.MaxValue);
        }
        return samples;
    }

    private static float Tone(float frequency, float t) => MathF.Sin(MathF.Tau * frequency * t);
    private static float Decay(float t, float rate) => MathF.Exp(-rate * t);
    private static float Swell(float t, float length) => MathF.Sin(MathF.PI * Math.Clamp(t / length, 0, 1));
    private static float Noise(Random random) => (float)(random.NextDouble() * 2 - 1);

    // Plays the notes one after another over the effect's length.
    private static float Step(float t, float length, float a, float b, float c, float d)
    {
        var index = (int)(t / length * 4);
        return index switch { 0 => a, 1 => b, 2 => c, _ => d };
    }
}
