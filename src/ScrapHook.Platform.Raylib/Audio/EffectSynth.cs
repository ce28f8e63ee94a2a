namespace ScrapHook.Platform.Raylib.Audio;

/// <summary>
/// Builds the game's short sound effects from oscillators and noise at start-up, so no sound files ship. Every
/// effect is mono 16-bit PCM at <see cref="SampleRate"/>, with a fade at both ends so nothing clicks.
/// </summary>
public static class EffectSynth
{
    public const int SampleRate = 22050;

    public static readonly string[] EffectNames = ["click", "harpoon_throw", "rip", "part_back", "explosion", "upgrade", "win", "loss", "music"];

    /// <summary>The music loop: four bars of four beats at 100 beats a minute.</summary>
    public const float MusicSeconds = 16 * MusicBeat;

    private const float MusicBeat = 0.6f;

    // The roots of the loop's chords (A minor, F, C, G), one bar each, and the chords' upper notes as ratios.
    private static readonly float[] MusicRoots = [110f, 87.31f, 130.81f, 98f];
    private static readonly int[] ArpeggioSteps = [0, 1, 2, 1];
    private static readonly float[][] MusicChords = [[1f, 1.1892f, 1.4983f], [1f, 1.2599f, 1.4983f], [1f, 1.2599f, 1.4983f], [1f, 1.2599f, 1.4983f]];

    public static short[] Build(string name)
    {
        var random = new Random(name.Length * 7919 + name[0]);
        return name switch
        {
            "click" => Render(0.06f, t => Tone(1400 - 6000 * t, t) * Decay(t, 40)),
            "harpoon_throw" => Render(0.35f, t => (Noise(random) * 0.6f + Tone(300 + 900 * t, t) * 0.4f) * Swell(t, 0.35f)),
            "rip" => Render(0.3f, t => Noise(random) * Decay(t, 9) * (0.6f + 0.4f * MathF.Sin(t * 260))),
            "part_back" => Render(0.25f, t => (Tone(520 + 1400 * t, t) * 0.7f + Noise(random) * 0.3f * Decay(t, 60)) * Decay(t, 14)),
            "explosion" => Render(0.9f, t => (Noise(random) * 0.8f + Tone(55, t) * 0.5f) * Decay(t, 4.5f)),
            "upgrade" => Render(0.5f, t => Tone(Step(t, 0.5f, 523.25f, 659.25f, 783.99f, 1046.5f), t) * Decay(t % 0.125f, 12)),
            "win" => Render(1.0f, t => Tone(Step(t, 1.0f, 392f, 523.25f, 659.25f, 783.99f), t) * 0.8f * Decay(t % 0.25f, 5)),
            "loss" => Render(1.2f, t => Tone(Step(t, 1.2f, 392f, 349.23f, 311.13f, 261.63f), t) * 0.8f * Decay(t % 0.3f, 4)),
            "music" => Render(MusicSeconds, t => Music(t, random)),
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

    // A soft pad on the bar's chord, a plucked bass on beats one and three, an arpeggio in eighths an octave up and
    // a faint hat on the off-beats. Every part of it repeats exactly after MusicSeconds, so the loop joins cleanly.
    private static float Music(float t, Random random)
    {
        var bar = Math.Min(3, (int)(t / (4 * MusicBeat)));
        var root = MusicRoots[bar];
        var chord = MusicChords[bar];
        var inBar = t - bar * 4 * MusicBeat;
        var pad = 0f;
        foreach (var ratio in chord)
        {
            pad += Tone(root * 2 * ratio, t);
        }
        pad *= 0.12f * Swell(inBar, 4 * MusicBeat);

        var inHalf = inBar % (2 * MusicBeat);
        var bass = Tone(root, t) * 0.35f * Decay(inHalf, 2.5f) * Attack(inHalf);

        var eighth = (int)(inBar / (MusicBeat / 2));
        var inEighth = inBar % (MusicBeat / 2);
        var note = root * 4 * chord[ArpeggioSteps[eighth % ArpeggioSteps.Length]];
        var arpeggio = Tone(note, t) * 0.16f * Decay(inEighth, 9f) * Attack(inEighth);

        var inBeat = inBar % MusicBeat;
        var hat = inBeat >= MusicBeat / 2 ? Noise(random) * 0.05f * Decay(inBeat - MusicBeat / 2, 60f) : 0f;
        return pad + bass + arpeggio + hat;
    }

    private static float Tone(float frequency, float t) => MathF.Sin(MathF.Tau * frequency * t);
    // A 5 ms rise, so a note that starts on a sounding wave does not click.
    private static float Attack(float t) => Math.Min(1f, t * 200f);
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
