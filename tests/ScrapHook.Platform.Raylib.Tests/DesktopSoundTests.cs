using System.Globalization;
using System.Text.RegularExpressions;
using ScrapHook.Game.Content;
using ScrapHook.Platform.Audio;

namespace ScrapHook.Platform.Raylib.Tests;

public partial class DesktopSoundTests
{
    // A second of the recording counts as heard when a sample in it reaches this (about -36 dB below full scale).
    private const int HeardLevel = 500;

    [SoundFact]
    public void A_fight_is_heard_through_the_sound_server_with_no_effect_over_its_voices()
    {
        var folder = Directory.CreateTempSubdirectory("scraphook-sound-");
        try
        {
            // A stored music level of 0: apart from the click on Play, what the recording holds is the fight's effects.
            var data = Directory.CreateDirectory(Path.Combine(folder.FullName, "data", "ScrapHook"));
            File.WriteAllText(Path.Combine(data.FullName, "preferences.json"), """{ "version": 1, "floats": { "MusicLevel": 0 } }""");
            using var sound = SoundServer.Start(folder.FullName);
            var environment = new Dictionary<string, string?> { ["XDG_RUNTIME_DIR"] = sound.RuntimeFolder, ["PULSE_SERVER"] = null };

            var run = DesktopWindowTests.RunDesktop(folder.FullName, environment, "--seconds", "12", "--scripted-drag");
            var samples = sound.StopRecording();

            Assert.True(run.Exit == 0, $"exit code {run.Exit}\n{run}");
            Assert.DoesNotContain("ERROR ", run.Errors, StringComparison.Ordinal);
            Assert.DoesNotContain("no sound device", run.Output, StringComparison.Ordinal);
            Assert.Contains("scripted: the fight started", run.Output, StringComparison.Ordinal);

            // The first second heard is the click on Play; the fight follows it.
            var heard = HeardSeconds(samples);
            var click = Array.IndexOf(heard, true);
            Assert.True(click >= 0, $"nothing was heard in {heard.Length} s of recording\n{run}");
            var fightSecondsHeard = heard.Skip(click + 1).Count(second => second);
            Assert.True(fightSecondsHeard >= 3, $"only {fightSecondsHeard} s of the fight were heard ({Pattern(heard)})\n{run}");

            // The backend's own count of the voices it found sounding at once, clip by clip, after every frame.
            var voices = VoicesReport().Match(run.Output);
            Assert.True(voices.Success, $"no voices report\n{run}");
            var most = new Dictionary<string, int>(StringComparer.Ordinal);
            foreach (var pair in voices.Groups["list"].Value.Split(", "))
            {
                var parts = pair.Split(' ');
                most[parts[0]] = int.Parse(parts[1], CultureInfo.InvariantCulture);
            }
            Assert.True(most.ContainsKey("harpoon_throw") && most.ContainsKey("rip"), $"the fight's throws and rips were not played\n{run}");
            Assert.All(most, pair => Assert.InRange(pair.Value, 1, AudioClip.DefaultMaxVoices));
            Assert.InRange(most["harpoon_throw"], 1, SoundClips.HarpoonThrow.MaxVoices);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    [SoundFact]
    public void A_pause_holds_the_music_and_the_effects_and_resuming_plays_them_on()
    {
        var folder = Directory.CreateTempSubdirectory("scraphook-sound-");
        try
        {
            using var sound = SoundServer.Start(folder.FullName);
            var environment = new Dictionary<string, string?> { ["XDG_RUNTIME_DIR"] = sound.RuntimeFolder, ["PULSE_SERVER"] = null };

            // The script pauses the fight for a second of saved frames, then resumes it and plays on a little.
            var run = DesktopWindowTests.RunDesktop(folder.FullName, environment, "--seconds", "30", "--scripted-pause", "--end-with-script");
            var samples = sound.StopRecording();

            Assert.True(run.Exit == 0, $"exit code {run.Exit}\n{run}");
            Assert.Contains("scripted: resumed", run.Output, StringComparison.Ordinal);

            // Quarter seconds. The sound device opens before the scene's first frame and closes after its last, so the
            // recording may start and end quiet. In between the music never rests that long by itself, so a silent
            // stretch there with sound on both sides is the pause: a pause that lets sound on has none, and sound that
            // stays off after the resume runs into the quiet end. A machine starved of processor time can drop the
            // sound for a moment of its own, which adds a stretch but cannot hide a missing one.
            var pattern = Pattern(Heard(samples, SoundServer.SampleRate / 4));
            var played = pattern.Trim('.');
            var silent = Regex.Matches(played, @"\.{3,}");
            Assert.True(silent.Count >= 1, $"no silent stretch of 3/4 s or more while sound played ({pattern})\n{run}");
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    private static bool[] HeardSeconds(short[] samples) => Heard(samples, SoundServer.SampleRate);

    // Which stretches of <paramref name="frames"/> stereo frames hold a sample at the heard level.
    private static bool[] Heard(short[] samples, int frames)
    {
        var perStretch = frames * SoundServer.Channels;
        var heard = new bool[(samples.Length + perStretch - 1) / perStretch];
        for (var i = 0; i < samples.Length; i++)
        {
            if (Math.Abs((int)samples[i]) >= HeardLevel)
            {
                heard[i / perStretch] = true;
            }
        }
        return heard;
    }

    private static string Pattern(bool[] heard) => string.Concat(heard.Select(second => second ? '#' : '.'));

    [GeneratedRegex(@"Audio: most voices sounding at once: (?<list>[^\r\n]+)")]
    private static partial Regex VoicesReport();
}
