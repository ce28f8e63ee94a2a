/*
 * Checks how many samples RaylibAudio.LoadedSamples reports for a clip and what it logs, without
 * opening a sound device here. The tests pass in their own file reader and log, so each file state
 * is made in memory and each read and log line can be checked.
 */
using ScrapHook.Platform.Audio;
using ScrapHook.Platform.Raylib.Audio;

namespace ScrapHook.Platform.Raylib.Tests;

public class SoundFileTests
{
    /// <summary>
    /// Public because the public theory method takes it as a parameter.
    /// </summary>
    public enum FileState
    {
        Missing,
        Unreadable,
        Garbage,
        Sound,
    }

    // What the resources give for Sounds/NAME.wav: nothing, an empty answer for a file that could not be read (the
    // resources logged that already), bytes that are no sound, a real sound. A bad file is silence and one line.
    [Theory]
    [InlineData(FileState.Missing, 0L, "Audio: no sound \"horn\"; it stays silent")]
    [InlineData(FileState.Unreadable, 0L, null)]
    [InlineData(FileState.Garbage, 0L, "Audio: Sounds/horn.wav is not a sound that can be played; \"horn\" stays silent")]
    [InlineData(FileState.Sound, 2205L, null)]
    public void A_sound_file_that_is_missing_or_damaged_is_silence_with_one_log_line(FileState state, long samples, string? line)
    {
        var asked = new List<string>();
        var logged = new List<string>();
        byte[]? Read(string path)
        {
            asked.Add(path);
            return state switch
            {
                FileState.Missing => null,
                FileState.Unreadable => [],
                FileState.Garbage => Garbage(),
                _ => Wav(2205),
            };
        }

        var loaded = RaylibAudio.LoadedSamples(AudioClip.Named("horn"), Read, logged.Add);

        Assert.Equal(samples, loaded);
        // Comparing the whole list also fails on a second read or another path tried first.
        Assert.Equal(["Sounds/horn.wav"], asked);
        Assert.Equal(line is null ? [] : [line], logged);
    }

    [Fact]
    public void A_built_in_effect_is_synthesised_without_reading_a_file()
    {
        var logged = new List<string>();

        // The reader can only throw, so a sample count above zero cannot come from a file.
        var loaded = RaylibAudio.LoadedSamples(AudioClip.Named("part_back"), _ => throw new InvalidOperationException("read"), logged.Add);

        Assert.True(loaded > 0);
        Assert.Empty(logged);
    }

    private static byte[] Garbage()
    {
        var bytes = new byte[4000];
        new Random(5).NextBytes(bytes);
        return bytes;
    }

    // A mono 16-bit PCM file of a quiet tone.
    private static byte[] Wav(int samples)
    {
        using var stream = new MemoryStream();
        using var writer = new BinaryWriter(stream);
        // The u8 literals are written as bare bytes; a string would get a length prefix and break
        // the header.
        writer.Write("RIFF"u8);
        // The size leaves out the first 8 bytes: 4 for "WAVE", 24 for the format chunk and 8 for
        // the data header make 36. With 2205 samples of 2 bytes it is 4446.
        writer.Write(36 + (samples * 2));
        writer.Write("WAVEfmt "u8);
        writer.Write(16);
        writer.Write((short)1);
        writer.Write((short)1);
        writer.Write(22050);
        writer.Write(22050 * 2);
        writer.Write((short)2);
        writer.Write((short)16);
        writer.Write("data"u8);
        writer.Write(samples * 2);
        for (var i = 0; i < samples; i++)
        {
            // The peak of 3000 stays well inside the range of a short, so the cast cannot
            // overflow.
            writer.Write((short)(3000 * Math.Sin(i * 0.1)));
        }
        writer.Flush();
        return stream.ToArray();
    }
}
