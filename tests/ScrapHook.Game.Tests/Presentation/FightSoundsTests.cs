/*
 * Exercises the sounds of a fight by running the real game on a test host and counting plays in
 * the engine's AudioWorld. Moments come from actual play (the scenario runner, or a car killed
 * through SetHealth) or are handed straight to CarManager.Report, which is enough to make a sound
 * without stepping a frame. Cooldowns and delayed sounds depend on game time, so those tests step
 * the host between reports. A host must be running before Sounds or CarManager.Instance is read;
 * only the distance curve is checked without one.
 */
using System.Numerics;
using ScrapHook.Game.Cars;
using ScrapHook.Game.Content;
using ScrapHook.Game.Presentation;
using ScrapHook.Platform.Audio;
using ScrapHook.Platform.Rendering;
using ScrapHook.Scenarios;
using ScrapHook.Toolkit.Services;

namespace ScrapHook.Game.Tests.Presentation;

public class FightSoundsTests
{
    /// <summary>
    /// Searches the current engine on each read, so it works only while a host is running; the
    /// exception names the missing component instead of leaving a bare null error.
    /// </summary>
    private static FightSounds Sounds =>
        ScrapHook.Platform.Engine.Current!.FindFirstObjectByType<FightSounds>() ?? throw new InvalidOperationException("no FightSounds");

    // A five-car fight played to its end by the scenario runner's pilot: every kind of moment happens in it.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_seeded_fight_sounds_its_throws_rips_parts_put_back_and_explosions_and_nothing_with_sound_off(bool soundOn)
    {
        using var runner = new FightRunner(level: 6, seed: 1);
        var audio = AudioWorld.Of(runner.Host.Engine);
        var cars = 0;
        // The beforeStart callback runs ahead of the fight, so the sound switch is already set
        // when the first moment can sound, and the cars are counted while the roster is still
        // full.
        var fight = runner.PlayFight(1, beforeStart: () =>
        {
            cars = CarManager.Instance!.cars.Count;
            if (!soundOn)
            {
                // This flips the state rather than setting it, so the silent case relies on sound
                // being on when the host starts.
                ManagerSound.Instance!.ChangeSoundState();
            }
        });

        Assert.True(fight.Ended, fight.ToString());
        string[] effects = ["harpoon_throw", "rip", "part_back"];
        foreach (var effect in effects)
        {
            var plays = audio.PlayCount(effect);
            Assert.True(soundOn ? plays > 0 : plays == 0, $"{effect} played {plays} times with sound {(soundOn ? "on" : "off")}");
        }

        // The runner plays on until one car is left: every other car exploded once.
        Assert.Equal(5, cars);
        // With five cars and one left standing the count must be exactly 4; a car that sounded its
        // death twice would push it to 5.
        Assert.Equal(soundOn ? cars - 1 : 0, audio.PlayCount("explosion"));
        // The two counts are added because the test does not care who won, only that one result
        // sounded once.
        Assert.Equal(soundOn ? 1 : 0, audio.PlayCount("win") + audio.PlayCount("loss"));
    }

    [Fact]
    public void A_kill_by_the_player_sounds_the_explosion_and_then_the_swap_to_the_next_stage()
    {
        using var level = LevelHost.StartFight();
        var audio = AudioWorld.Of(level.Host.Engine);
        var cars = level.Roster.cars;
        var player = cars.Single(car => car.isPlayer);

        // The second argument names the car that dealt the damage. Here it is the player, which
        // makes this a kill by the player and brings the stage swap; other tests pass null when
        // nobody is to be credited.
        cars.First(car => !car.isPlayer).SetHealth(-1000f, player);
        level.Step();
        // The zero for the upgrade matters as much as the one for the explosion: together with the
        // same check three seconds later, it proves the order of the two sounds.
        Assert.Equal((1, 0), (audio.PlayCount(SoundClips.Explosion), audio.PlayCount(SoundClips.Upgrade)));

        level.StepSeconds(3f);
        Assert.Equal((1, 1), (audio.PlayCount(SoundClips.Explosion), audio.PlayCount(SoundClips.Upgrade)));
    }

    [Fact]
    public void One_car_sounds_one_moment_once_per_cooldown_and_other_cars_and_moments_are_not_held_back()
    {
        using var level = LevelHost.StartFight();
        var audio = AudioWorld.Of(level.Host.Engine);
        var cars = level.Roster.cars;
        var (first, second) = (cars[0], cars[1]);
        var at = first.Transform.Position;
        // A delegate rather than a number, so each assert reads the count as it stands at that
        // point.
        var throws = () => audio.PlayCount(SoundClips.HarpoonThrow);

        // No frame is stepped between the two reports, so the second falls at the same game time
        // as the first and must be swallowed.
        CarManager.Report(FightMoment.HarpoonThrown, first, at);
        CarManager.Report(FightMoment.HarpoonThrown, first, at);
        Assert.Equal(1, throws());

        // Both reports come while the first car's throw is still cooling down. Throws go from 1 to
        // 2 through the other car, and the rip sounds for the same car, so the cooldown is kept
        // per car and per moment.
        CarManager.Report(FightMoment.HarpoonThrown, second, at);
        CarManager.Report(FightMoment.PartRipped, first, at);
        Assert.Equal(2, throws());
        Assert.Equal(1, audio.PlayCount(SoundClips.Rip));

        level.StepSeconds(Sounds.carCooldown * 0.5f);
        CarManager.Report(FightMoment.HarpoonThrown, first, at);
        Assert.Equal(2, throws());
        // Half a cooldown plus 0.6 makes 1.1 since the last throw that sounded. The report held
        // back at the halfway point must not restart the wait, or only 0.6 would have passed here
        // and the count would stay at 2.
        level.StepSeconds(Sounds.carCooldown * 0.6f);
        CarManager.Report(FightMoment.HarpoonThrown, first, at);
        Assert.Equal(3, throws());
    }

    [Fact]
    public void Repeats_vary_in_pitch_and_volume_within_their_bounds_and_far_moments_are_quieter()
    {
        using var level = LevelHost.StartFight();
        var audio = AudioWorld.Of(level.Host.Engine);
        var sounds = Sounds;
        // Reporting at the camera's own position keeps the distance share at full, so the volume
        // bounds below test the random variation alone.
        var cameraAt = Camera.MainOf(level.Host.Engine)!.Transform.Position;
        var pitches = new HashSet<float>();
        for (var i = 0; i < 12; i++)
        {
            // A cooldown apart, so none is held back.
            level.StepSeconds(sounds.carCooldown * 1.1f);
            CarManager.Report(FightMoment.PartRipped, level.Roster.cars[0], cameraAt);
            var request = audio.Recent(0);
            Assert.Same(SoundClips.Rip, request.Clip);
            Assert.InRange(request.Pitch, 1f - sounds.pitchVariation, 1f + sounds.pitchVariation);
            // Volume varies only downwards from the set volume, while pitch may go either way
            // around 1.
            Assert.InRange(request.Volume, sounds.volume * (1f - sounds.volumeVariation), sounds.volume);
            pitches.Add(request.Pitch);
        }

        // A fixed pitch would leave one entry in the set. Asking for more than 6 out of 12 leaves
        // room for chance repeats.
        Assert.True(pitches.Count > 6, $"only {pitches.Count} different pitches in 12 plays");

        level.StepSeconds(sounds.carCooldown * 1.1f);
        // Twice the far distance lies well past the point where the share stops falling, so the
        // far share of the full volume is the ceiling, and the random variation can only lower it.
        CarManager.Report(FightMoment.PartRipped, level.Roster.cars[0], cameraAt + new Vector3(0f, 0f, sounds.farDistance * 2f));
        Assert.InRange(audio.Recent(0).Volume, 0f, sounds.volume * sounds.farVolume);
    }

    /// <summary>
    /// The rows pin a straight fall from 1 at 15 to 0.3 at 60, flat on both sides. 37.5 is halfway
    /// between the two distances, so it gives (1 + 0.3) / 2 = 0.65.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(15f, 1f)]
    [InlineData(37.5f, 0.65f)]
    [InlineData(60f, 0.3f)]
    [InlineData(500f, 0.3f)]
    public void The_volume_share_falls_from_full_near_the_camera_to_the_far_share(float distance, float share)
    {
        // Created outside any scene, so the curve is computed from the component's default field
        // values; changing those defaults means changing the rows above.
        var sounds = new FightSounds();

        Assert.Equal(share, sounds.DistanceShare(distance), 3);
    }

    [Theory]
    [InlineData(true, "win")]
    [InlineData(false, "loss")]
    public void The_end_of_the_fight_sounds_a_win_or_a_loss(bool win, string clip)
    {
        using var level = LevelHost.StartFight();
        var audio = AudioWorld.Of(level.Host.Engine);
        var cars = level.Roster.cars;
        if (win)
        {
            // ToList takes a snapshot, so a roster that changes as cars die cannot break the loop.
            // The step after each kill lets that death be handled before the next one.
            foreach (var enemy in cars.Where(car => !car.isPlayer).ToList())
            {
                enemy.SetHealth(-1000f, null);
                level.Step();
            }
        }
        else
        {
            cars.Single(car => car.isPlayer).SetHealth(-1000f, null);
        }

        level.StepSeconds(1f);

        Assert.Equal(1, audio.PlayCount(clip));
        Assert.Equal(0, audio.PlayCount(win ? "loss" : "win"));
    }

    [Fact]
    public void The_music_loops_on_its_own_channel_from_the_start_screen_at_the_stored_music_level()
    {
        // The level is written to the stored preferences before the game starts, because the test
        // is about what the music picks up on starting.
        using var level = LevelHost.Start(seedPrefs: prefs => prefs.SetFloat(VolumeSetting.MusicLevelKey, 0.4f));
        level.Step();
        var audio = AudioWorld.Of(level.Host.Engine);

        Assert.Equal(1, audio.PlayCount(SoundClips.Music));
        Assert.Equal(0.4f, audio.MusicLevel);
        var player = level.Host.Engine.FindFirstObjectByType<MusicPlayer>()!;
        Assert.True(player.source!.IsPlaying);
        Assert.True(player.source.Loop);
        Assert.Equal(AudioChannel.Music, player.source.Channel);

        // Starting the fight goes on with the same loop.
        level.Game.StartLevel();
        level.StepSeconds(1f);
        // The count staying at 1 shows that the loop was neither stopped and replayed nor doubled
        // by a second player.
        Assert.Equal(1, audio.PlayCount(SoundClips.Music));
        Assert.True(player.source.IsPlaying);
    }
}
