/*
 * Checks how a car's wheels switch their smoke and floor marks on and off. The tests place a car
 * in a CarScene, let it settle, then force a slip by setting the body's velocity or by moving
 * spinStartValue. The effects need two flags at once: isSpining, which follows the current slip,
 * and isOnGround, which stays set after the first contact with a ground layer. One test calls
 * DetectSpin and PlayTrackFXs by hand, in that order, because the second acts on the flag the
 * first has set.
 */
using System.Numerics;
using ScrapHook.Game.Cars;
using ScrapHook.Game.Content;
using ScrapHook.Game.Tests.Cars;
using ScrapHook.Platform.Physics;
using ScrapHook.Platform.Rendering;
using Track = ScrapHook.Game.Cars.TireTrack;

namespace ScrapHook.Game.Tests.TireTrack;

public class TireTrackTests
{
    private static CarController Controller(Car car) => car.GetComponent<CarController>()!;

    private static Track FrontLeft(Car car) => Controller(car).frontLeftWheelCollider!.GetComponent<Track>()!;

    private static List<Track> Tracks(Car car)
    {
        var tracks = new List<Track>();
        // Inactive children are included so that the list is also complete inside a configure
        // callback, whatever is switched on at that point.
        car.GetComponentsInChildren(tracks, includeInactive: true);
        return tracks;
    }

    [Fact]
    public void Every_wheel_smokes_and_marks_the_floor_while_it_slides_sideways_and_stops_once_it_grips()
    {
        using var scene = new CarScene();
        var car = scene.AddCar("Slider", Vector3.Zero);
        scene.Run(1f);
        var tracks = Tracks(car);
        Assert.Equal(4, tracks.Count);
        Assert.All(tracks, t => Assert.False(t.trackFx!.Emitting));

        car.GetComponent<Rigidbody>()!.velocity = new Vector3(8f, 0f, 0f);
        scene.Frames(3);

        Assert.All(tracks, t =>
        {
            Assert.True(t.isOnGround);
            Assert.True(t.isSpining, $"slip {t.wheelData.sidewaysSlip}");
            Assert.True(t.smokeFx!.IsPlaying);
            Assert.True(t.trackFx!.Emitting);
        });

        // Three seconds give friction time to take the sideways speed out, so the slip falls below
        // the threshold without the test touching it.
        scene.Run(3f);

        Assert.All(tracks, t =>
        {
            Assert.False(t.smokeFx!.IsPlaying);
            Assert.False(t.trackFx!.Emitting);
            // Stopping the emission must not clear the trail: the points laid during the slide
            // stay on the floor.
            Assert.True(t.trackFx.PointCount > 1, "the slide left a mark");
        });
    }

    [Fact]
    public void A_slip_exactly_at_the_threshold_counts_as_spinning()
    {
        using var scene = new CarScene();
        var car = scene.AddCar("Slider", Vector3.Zero);
        scene.Run(1f);
        car.GetComponent<Rigidbody>()!.velocity = new Vector3(3f, 0f, 0f);
        scene.Frames(2);
        var track = FrontLeft(car);
        track.wheel!.GetGroundHit(out var hit);
        var slip = MathF.Abs(hit.sidewaysSlip);
        // Guards the test itself: with a slip near zero the two thresholds below would prove
        // little.
        Assert.True(slip > 0.05f);

        track.spinStartValue = slip;
        track.DetectSpin();
        track.PlayTrackFXs();
        Assert.True(track.isSpining);
        Assert.True(track.smokeFx!.IsPlaying);
        Assert.True(track.trackFx!.Emitting);

        // BitIncrement gives the next float above the slip, the smallest possible miss. Equal
        // counts as spinning and one step less does not, which pins the comparison to "slip at or
        // above threshold".
        track.spinStartValue = MathF.BitIncrement(slip);
        track.DetectSpin();
        track.PlayTrackFXs();
        Assert.False(track.isSpining);
        Assert.False(track.smokeFx.IsPlaying);
        Assert.False(track.trackFx.Emitting);
    }

    [Fact]
    public void A_wheel_that_never_touched_the_ground_layers_never_smokes_whatever_its_slip()
    {
        using var scene = new CarScene();
        scene.Engine.Find("Floor")!.Layer = 3;
        var car = scene.AddCar("OnOtherLayer", Vector3.Zero, configure: c =>
        {
            foreach (var t in Tracks(c))
            {
                // With a threshold of 0 even a slip of 0 counts as spinning, so isSpining is true
                // throughout and just the ground flag can hold the effects back.
                t.spinStartValue = 0f;
            }
        });
        scene.Run(1f);
        car.GetComponent<Rigidbody>()!.velocity = new Vector3(8f, 0f, 0f);
        scene.Frames(10);

        Assert.True(Controller(car).frontLeftWheelCollider!.isGrounded, "the wheel stands on the floor all the same");
        Assert.All(Tracks(car), t =>
        {
            Assert.True(t.isSpining);
            Assert.False(t.isOnGround);
            Assert.False(t.smokeFx!.IsPlaying);
            Assert.False(t.trackFx!.Emitting);
            Assert.Equal(0, t.trackFx.PointCount);
        });
    }

    [Fact]
    public void A_wheel_that_leaves_the_ground_still_counts_as_on_it_so_only_the_slip_turns_the_effects_off()
    {
        using var scene = new CarScene();
        var car = scene.AddCar("Jumper", Vector3.Zero, configure: c =>
        {
            foreach (var t in Tracks(c))
            {
                t.spinStartValue = 0f;
            }
        });
        scene.Run(1f);
        var track = FrontLeft(car);
        Assert.True(track.isOnGround);
        Assert.True(track.smokeFx!.IsPlaying);

        var body = car.GetComponent<Rigidbody>()!;
        // Without gravity the car hangs at height 30 for the frames below instead of falling back
        // towards the floor.
        body.useGravity = false;
        car.Transform.Position = new Vector3(0f, 30f, 0f);
        body.velocity = Vector3.Zero;
        scene.Frames(5);

        Assert.False(track.wheel!.isGrounded);
        Assert.True(track.isOnGround);
        Assert.True(track.smokeFx.IsPlaying);
        Assert.True(track.trackFx!.Emitting);

        // Back at the normal threshold, the slip of a wheel in the air is too small, and one frame
        // is enough to end the effects.
        track.spinStartValue = TireTrackLook.SpinStartValue;
        scene.Frames(1);
        Assert.True(track.isOnGround);
        Assert.False(track.isSpining);
        Assert.False(track.smokeFx.IsPlaying);
        Assert.False(track.trackFx.Emitting);
    }

    [Fact]
    public void Frames_in_the_same_sliding_state_do_not_restart_the_smoke()
    {
        using var scene = new CarScene();
        var car = scene.AddCar("Slider", Vector3.Zero, configure: c =>
        {
            var smoke = FrontLeftSmoke(c);
            // The particle count now tells how often the smoke started: nothing flows
            // continuously, one start gives 5 particles, and their 30 s lifetime outlasts the 30
            // frames. A second burst on top would show as 10.
            smoke.RateOverTime = 0f;
            smoke.Bursts = [new ParticleBurst(0f, 5)];
            smoke.Duration = 30f;
            smoke.StartLifetimeMin = smoke.StartLifetimeMax = 30f;
            FrontLeft(c).spinStartValue = 0f;
        });

        scene.Frames(30);

        var track = FrontLeft(car);
        Assert.True(track.smokeFx!.IsPlaying);
        Assert.Equal(5, track.smokeFx.ParticleCount);
    }

    private static ParticleSystem FrontLeftSmoke(Car car) =>
        Controller(car).frontLeftWheelCollider!.GetComponentInChildren<ParticleSystem>(includeInactive: true)!;
}
