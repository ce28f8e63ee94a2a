/*
 * Steps particle systems and trails through fixed frames and checks emission, lifetimes, motion
 * and the points they keep. Effect builds a particle system with a fixed lifetime, so live counts
 * can be worked out from rate and time. Trail tests move the object and step the host in turn,
 * because points are laid as frames pass. One test also measures that waking a prepared system
 * allocates nothing.
 */
using System.Numerics;
using ScrapHook.Platform.Diagnostics;
using ScrapHook.Platform.Mathematics;
using ScrapHook.Platform.Rendering;
using ScrapHook.Platform.Scenes;
using ScrapHook.Platform.Tests.Support;

namespace ScrapHook.Platform.Tests.Rendering;

public class ParticleAndTrailTests
{
    private static ParticleSystem Effect(Platform.Hosting.HeadlessHost host)
    {
        var system = new SceneObject(host.Engine, "Effect").AddComponent<ParticleSystem>();
        // Equal limits remove the randomness from the lifetime, and the particle cap below is far
        // above any count the tests reach.
        system.StartLifetimeMin = system.StartLifetimeMax = 0.5f;
        system.MaxParticles = 1000;
        return system;
    }

    [Fact]
    public void A_system_waiting_switched_off_with_its_buffer_taken_wakes_without_allocating_and_plays()
    {
        using var host = Hosts.Empty();
        var holder = new SceneObject(host.Engine, "Holder");
        // Switched off before the children are added, so PlayOnAwake cannot start them until they
        // leave this holder.
        holder.SetActive(false);
        var systems = new List<ParticleSystem>();
        for (var i = 0; i < 12; i++)
        {
            var system = new SceneObject(host.Engine, "Effect" + i, holder.Transform).AddComponent<ParticleSystem>();
            system.PlayOnAwake = true;
            system.RateOverTime = 50f;
            // Taking the buffer now, while the system is still off, keeps that allocation out of
            // the measured wake.
            system.PrepareBuffer();
            systems.Add(system);
        }

        // The first ones grow the render world's list of systems to the room the rest fit in.
        var next = 0;
        // Moving a system out from under the inactive holder makes it active, which is what wakes
        // it.
        void Wake() => systems[next++].Transform.SetParent(null, worldPositionStays: false);
        while (next < 9)
        {
            Wake();
        }

        // Nine of the twelve systems are already awake, so the three measured runs use up exactly
        // the rest. More runs would index past the end of the list.
        Assert.Equal(0, AllocationMeter.FewestBytes(3, Wake));
        host.Step(3, 0.1f);
        Assert.All(systems, system => Assert.True(system.IsPlaying && system.ParticleCount > 0, system.Name));
    }

    [Fact]
    public void Bursts_fire_at_their_time_and_a_one_shot_ends_when_its_particles_die()
    {
        using var host = Hosts.Empty();
        var system = Effect(host);
        system.Duration = 1f;
        system.Bursts.Add(new ParticleBurst(0f, 10));
        system.Bursts.Add(new ParticleBurst(0.3f, 5));
        system.Play();
        host.Step(1, 0.1f);
        Assert.Equal(10, system.ParticleCount);
        // Time is now 0.4 s, so the second burst has fired while the first particles, which live
        // 0.5 s, are still there: 10 + 5 = 15.
        host.Step(3, 0.1f);
        Assert.Equal(15, system.ParticleCount);
        Assert.True(system.IsPlaying);
        // At 1.4 s the one second duration is over and the burst from 0.3 s has long died out, so
        // both flags must be off.
        host.Step(10, 0.1f);
        Assert.Equal(0, system.ParticleCount);
        Assert.False(system.IsEmitting);
        Assert.False(system.IsPlaying);
    }

    [Fact]
    public void Rate_emits_steadily_and_stop_lets_live_particles_finish()
    {
        using var host = Hosts.Empty();
        var system = Effect(host);
        system.Looping = true;
        system.RateOverTime = 20;
        system.Play();
        host.Step(10, 0.1f);
        // 20 per second living half a second: ten alive at a time.
        Assert.InRange(system.ParticleCount, 9, 11);
        system.Stop();
        Assert.False(system.IsPlaying);
        Assert.True(system.ParticleCount > 0);
        // Six frames are 0.6 s, just longer than the lifetime of the last particle emitted before
        // the stop.
        host.Step(6, 0.1f);
        Assert.Equal(0, system.ParticleCount);
        system.Play();
        system.Stop(clear: true);
        Assert.Equal(0, system.ParticleCount);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(30f)]
    [InlineData(89f)]
    public void Particles_leave_within_the_cone_along_forward_then_gravity_bends_them(float angle)
    {
        using var host = Hosts.Empty();
        var system = Effect(host);
        system.ShapeAngle = angle;
        // Turns the forward axis to point straight up, so gravity later acts along the cone's
        // axis.
        system.Transform.Rotation = MathX.Euler(-90, 0, 0);
        system.Emit(200);
        var up = system.Transform.Forward;
        Assert.True(up.Y > 0.99f);
        // A direction within the cone has a dot product with the axis of at least the cosine of
        // the angle, about 0.866 for 30 degrees. The small margin absorbs rounding, which matters
        // most at 0 degrees, where the limit is 1.
        var limit = MathF.Cos(angle * MathX.Deg2Rad) - 1e-3f;
        foreach (var p in system.Particles)
        {
            Assert.True(Vector3.Dot(Vector3.Normalize(p.Velocity), up) >= limit);
        }
        system.GravityModifier = 1;
        var before = system.Particles[0].Velocity.Y;
        host.Step(1, 0.1f);
        // One frame of 0.1 s at 9.81 m/s² takes 0.981 off the upward speed.
        Assert.Equal(before - 0.981f, system.Particles[0].Velocity.Y, 3);
    }

    [Fact]
    public void Size_and_colour_move_towards_their_end_of_life_values()
    {
        using var host = Hosts.Empty();
        var system = Effect(host);
        system.StartSizeMin = system.StartSizeMax = 1;
        system.EndSizeMultiplier = 0;
        system.EndColorMultiplier = new Color(1, 1, 1, 0);
        system.Emit(1);
        // A quarter of a second is half the 0.5 s lifetime, so size and alpha have each gone
        // halfway from 1 to 0.
        host.Step(1, 0.25f);
        Assert.Equal(0.5f, system.Particles[0].Size, 3);
        Assert.Equal(0.5f, system.Particles[0].Color.a, 3);
    }

    [Fact]
    public void Trail_records_while_emitting_and_forgets_points_after_their_lifetime()
    {
        using var host = Hosts.Empty();
        var trail = new SceneObject(host.Engine, "Wheel").AddComponent<TrailRenderer>();
        trail.Lifetime = 0.5f;
        trail.MinVertexDistance = 0.1f;
        for (var i = 0; i < 10; i++)
        {
            trail.Transform.Position = new Vector3(i, 0, 0);
            host.Step(1, 0.1f);
        }
        // One point per 0.1 s frame with a 0.5 s lifetime leaves about five, and the range allows
        // for a point right at its expiry.
        Assert.InRange(trail.PointCount, 4, 6);
        Assert.Equal(new Vector3(9, 0, 0), trail.GetPoint(trail.PointCount - 1).Position);

        trail.Emitting = false;
        for (var i = 10; i < 20; i++)
        {
            trail.Transform.Position = new Vector3(i, 0, 0);
            host.Step(1, 0.1f);
        }
        Assert.Equal(0, trail.PointCount);

        // Standing still lays no new points.
        trail.Emitting = true;
        // The 0.25 s of standing still is shorter than the lifetime, so the point laid on resuming
        // is still there to be counted.
        host.Step(5, 0.05f);
        Assert.Equal(1, trail.PointCount);
    }

    [Theory]
    [InlineData(8f)]
    [InlineData(4.05f)]
    public void A_trail_that_stops_and_starts_again_begins_a_separate_strip(float restartX)
    {
        using var host = Hosts.Empty();
        var trail = new SceneObject(host.Engine, "Wheel").AddComponent<TrailRenderer>();
        // The whole run before the count takes ten frames, or one second, so no point expires and
        // the indices below stay fixed.
        trail.Lifetime = 5f;
        trail.MinVertexDistance = 0.5f;
        void MoveTo(float x)
        {
            trail.Transform.Position = new Vector3(x, 0, 0);
            host.Step(1, 0.1f);
        }
        for (var x = 0; x <= 4; x++)
        {
            MoveTo(x);
        }
        trail.Emitting = false;
        MoveTo(4.02f);
        MoveTo(4.04f);
        trail.Emitting = true;
        // Even a restart closer to the old end than the vertex distance opens the new strip where the wheel is.
        MoveTo(restartX);
        MoveTo(restartX + 1);
        MoveTo(restartX + 2);

        // Five points at x = 0 to 4 are followed by three after the restart. Index 5 is therefore
        // the first point of the new strip, and the two moves made with emission off add nothing.
        Assert.Equal(8, trail.PointCount);
        for (var i = 0; i < trail.PointCount; i++)
        {
            Assert.Equal(i == 5, trail.GetPoint(i).StartsStrip);
        }
        Assert.Equal(new Vector3(restartX, 0, 0), trail.GetPoint(5).Position);

        // Once the old strip has faded, stopping and restarting has nothing to break from.
        trail.Clear();
        trail.Emitting = false;
        MoveTo(20);
        trail.Emitting = true;
        MoveTo(21);
        // The flag marks a break from earlier points, so the first point of an empty trail does
        // not carry it.
        Assert.False(trail.GetPoint(0).StartsStrip);
    }
}
