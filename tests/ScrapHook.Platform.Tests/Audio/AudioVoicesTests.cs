/*
 * Checks which voice a play of a clip gets, how plays are counted and how the music level is
 * bounded. Each test builds an empty headless scene, plays through an AudioSource and reads the
 * result back from the engine's AudioWorld. Recent(0) is the newest request there, so it has to be
 * read before the next play replaces it.
 */
using ScrapHook.Platform.Audio;
using ScrapHook.Platform.Diagnostics;
using ScrapHook.Platform.Hosting;
using ScrapHook.Platform.Scenes;

namespace ScrapHook.Platform.Tests.Audio;

public class AudioVoicesTests
{
    // Plays take the clip's voices in turn, so once they are all taken each play goes to the oldest one and cuts it.
    [Theory]
    [InlineData(1, new[] { 0, 0, 0 })]
    [InlineData(3, new[] { 0, 1, 2, 0, 1, 2, 0 })]
    [InlineData(AudioClip.VoiceLimit + 5, new[] { 0, 1, 2, 3, 4, 5, 6, 7, 0 })]
    public void Plays_of_a_clip_take_its_voices_in_turn_and_cut_the_oldest(int maxVoices, int[] voices)
    {
        // A clip's voices are capped at AudioClip.VoiceLimit: the last case asks for five more,
        // yet its ninth play wraps from voice 7 back to voice 0.
        using var host = new HeadlessHost().WithScene(_ => { });
        var source = new SceneObject(host.Engine, "speaker").AddComponent<AudioSource>();
        var clip = AudioClip.Named("rip", maxVoices);
        var audio = AudioWorld.Of(host.Engine);

        var played = new int[voices.Length];
        for (var i = 0; i < voices.Length; i++)
        {
            source.PlayOneShot(clip, 1f, 1.1f);
            // Read inside the loop, because after it only the last play would still be at index 0.
            played[i] = audio.Recent(0).Voice;
        }

        Assert.Equal(voices, played);
        Assert.Equal(voices.Length, audio.PlayCount(clip));
        Assert.Equal(1.1f, audio.Recent(0).Pitch);
    }

    [Fact]
    public void Play_counts_are_kept_per_clip_and_summed_by_name_and_a_stop_is_no_play()
    {
        using var host = new HeadlessHost().WithScene(_ => { });
        var source = new SceneObject(host.Engine, "speaker").AddComponent<AudioSource>();
        var first = AudioClip.Named("explosion");
        var second = AudioClip.Named("explosion");
        var other = AudioClip.Named("click");
        var audio = AudioWorld.Of(host.Engine);

        source.PlayOneShot(first);
        source.PlayOneShot(first);
        source.PlayOneShot(second);
        source.Clip = other;
        source.Loop = true;
        source.Play();
        source.Stop();
        // A muted source's one-shot leaves no trace: the count of the clip stays at 1, from Play
        // alone, and the newest request below is still the Stop.
        source.Mute = true;
        source.PlayOneShot(other);

        Assert.Equal(2, audio.PlayCount(first));
        // Two plays of the first clip and one of the second, which is a separate clip under the
        // same name.
        Assert.Equal(3, audio.PlayCount("explosion"));
        Assert.Equal(1, audio.PlayCount(other));
        Assert.Equal(0, audio.PlayCount("win"));
        Assert.Equal(AudioRequestKind.Stop, audio.Recent(0).Kind);
    }

    [Fact]
    public void A_clips_first_play_counts_it_without_allocating()
    {
        // A fight's sounds are first played in the middle of its frames; each window plays clips not played before.
        using var host = new HeadlessHost().WithScene(_ => { });
        var source = new SceneObject(host.Engine, "speaker").AddComponent<AudioSource>();
        // The clips are made before the measurement, so that only playing them is metered.
        var clips = new List<AudioClip>();
        for (var i = 0; i < 12; i++)
        {
            clips.Add(AudioClip.Named("moment" + i));
        }

        // Carries on across the measured runs: three runs of four plays use up the twelve clips,
        // so each play is a clip's first.
        var next = 0;
        Assert.Equal(0, AllocationMeter.FewestBytes(3, () =>
        {
            for (var i = 0; i < 4; i++)
            {
                source.PlayOneShot(clips[next++]);
            }
        }));
        Assert.All(clips, clip => Assert.Equal(1, AudioWorld.Of(host.Engine).PlayCount(clip)));
    }

    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(2f, 1f)]
    [InlineData(float.NaN, 1f)]
    public void The_music_level_is_kept_between_0_and_1(float asked, float kept)
    {
        using var host = new HeadlessHost().WithScene(_ => { });
        var audio = AudioWorld.Of(host.Engine);

        // NaN is neither below 0 nor above 1, so plain bound checks would let it through; it has
        // to end as 1.
        audio.MusicLevel = asked;

        Assert.Equal(kept, audio.MusicLevel);
    }
}
