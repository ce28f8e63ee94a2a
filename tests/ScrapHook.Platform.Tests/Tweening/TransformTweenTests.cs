/*
 * Checks tweens on transforms and plain values by stepping a headless host and comparing the state
 * with values worked out by hand. A tween is only set up by its TweenX, PunchX or ShakeX call; it
 * moves while host.Step runs, on game time unless SetUnscaled or SetPhysicsClock picks another
 * clock. The tests share the fields host and cube, but xUnit builds a new instance for each test,
 * so no tween carries over. Linear easing is set where a halfway value is compared.
 */
using System.Numerics;
using ScrapHook.Platform.Hosting;
using ScrapHook.Platform.Mathematics;
using ScrapHook.Platform.Scenes;
using ScrapHook.Platform.Tweening;

namespace ScrapHook.Platform.Tests.Tweening;

public sealed class TransformTweenTests : IDisposable
{
    /// <summary>
    /// An eighth of a second is exact in binary, so four steps are exactly 0.5 s and eight exactly
    /// 1 s, without rounding drift at the end of a tween.
    /// </summary>
    private const float Dt = 0.125f;
    private readonly HeadlessHost host = new();
    private readonly SceneObject cube;

    public TransformTweenTests() => cube = new SceneObject(host.Engine, "cube");

    private Transform T => cube.Transform;

    public void Dispose() => host.Dispose();

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void Moves_turns_and_scales_reach_their_targets_on_game_time()
    {
        var parent = new SceneObject(host.Engine, "parent");
        parent.Transform.Position = new Vector3(10f, 0f, 0f);
        // Keeping the local position of zero puts the cube at world x = 10, so the tween to world
        // x = 14 is at 12 halfway and ends at local x = 4.
        T.SetParent(parent.Transform, worldPositionStays: false);
        T.TweenPosition(new Vector3(14f, 0f, 0f), 1f).SetEase(Ease.Linear);
        T.TweenScale(new Vector3(3f, 3f, 3f), 1f).SetEase(Ease.Linear);
        T.TweenLocalRotation(new Vector3(0f, 90f, 0f), 1f).SetEase(Ease.Linear);
        var other = new SceneObject(host.Engine, "other").Transform;
        other.TweenLocalPosition(new Vector3(0f, 2f, 0f), 0.5f);

        host.Step(4, Dt);
        Near(new Vector3(12f, 0f, 0f), T.Position);
        Near(new Vector3(2f, 2f, 2f), T.LocalScale);
        Assert.Equal(45f, MathX.Angle(Quaternion.Identity, T.LocalRotation), 2);
        // This tween lasts 0.5 s and has just ended, so a tolerance of 0 demands the exact target.
        Near(new Vector3(0f, 2f, 0f), other.LocalPosition, 0f);

        host.Step(4, Dt);
        Assert.Equal(new Vector3(14f, 0f, 0f), T.Position);
        Assert.Equal(new Vector3(4f, 0f, 0f), T.LocalPosition);
        Assert.Equal(new Vector3(3f, 3f, 3f), T.LocalScale);
        Assert.Equal(90f, MathX.Angle(Quaternion.Identity, T.LocalRotation), 2);
        // Finished tweens must leave the active list by themselves.
        Assert.Equal(0, host.Engine.Tweens.ActiveCount);
    }

    [Fact]
    public void A_rotation_tween_turns_the_shortest_way()
    {
        T.Rotation = MathX.Euler(0f, 350f, 0f);
        T.TweenRotation(new Vector3(0f, 10f, 0f), 1f).SetEase(Ease.Linear);

        host.Step(4, Dt);

        // From 350 to 10 degrees the short way is 20 degrees, so halfway the yaw is 0. The long
        // way round would be at 180.
        Assert.True(MathX.Angle(Quaternion.Identity, T.Rotation) < 0.1f, $"yaw {T.EulerAngles.Y}");
    }

    [Fact]
    public void An_axis_tween_moves_only_its_axis()
    {
        T.LocalScale = new Vector3(2f, 1f, 2f);
        T.TweenScaleY(0f, 0.5f);
        T.Position = new Vector3(1f, 2f, 3f);
        T.TweenPositionY(-6f, 1f);

        // Other code moves x meanwhile; the tween leaves it alone.
        host.Step(4, Dt);
        // A tween that wrote the whole vector would put x back to 1 in the next frame.
        T.Position = T.Position with { X = 9f };
        host.Step(4, Dt);

        Assert.Equal(new Vector3(2f, 0f, 2f), T.LocalScale);
        Assert.Equal(new Vector3(9f, -6f, 3f), T.Position);
    }

    [Fact]
    public void Unscaled_tweens_run_on_real_time_and_scaled_ones_on_game_time()
    {
        var real = new SceneObject(host.Engine, "real").Transform;
        T.TweenPosition(new Vector3(1f, 0f, 0f), 1f).SetEase(Ease.Linear);
        real.TweenPosition(new Vector3(1f, 0f, 0f), 1f).SetEase(Ease.Linear).SetUnscaled();
        host.Engine.Time.TimeScale = 0.5f;

        host.Step(4, Dt);
        // Four steps are 0.5 s of real time but 0.25 s of game time at scale 0.5.
        Assert.Equal(0.25f, T.Position.X, 4);
        Assert.Equal(0.5f, real.Position.X, 4);

        host.Step(4, Dt);
        Assert.Equal(0.5f, T.Position.X, 4);
        Assert.Equal(1f, real.Position.X);
    }

    [Fact]
    public void Physics_clock_tweens_advance_once_per_fixed_step()
    {
        var frameClock = new SceneObject(host.Engine, "frame").Transform;
        T.TweenPosition(new Vector3(1f, 0f, 0f), 0.1f).SetEase(Ease.Linear).SetPhysicsClock();
        frameClock.TweenPosition(new Vector3(1f, 0f, 0f), 0.1f).SetEase(Ease.Linear);

        host.Step(1, 0.05f); // two fixed steps of 0.02 s fit in 0.05 s
        // Two steps cover 0.04 s of the 0.1 s tween. The frame clock has counted the full 0.05 s,
        // and the 0.01 s remainder is what makes three steps fit in the next frame.
        Assert.Equal(0.4f, T.Position.X, 4);
        Assert.Equal(0.5f, frameClock.Position.X, 4);

        host.Step(1, 0.05f); // three more: five steps, 0.1 s
        Assert.Equal(1f, T.Position.X);
    }

    [Fact]
    public void A_punch_swings_and_returns_exactly_to_where_it_started()
    {
        T.LocalScale = Vector3.One;
        var largest = 0f;
        var smallest = 0f;
        var tween = T.PunchScale(new Vector3(0.1f), 0.5f, vibrato: 5, elasticity: 1f)
            .OnUpdate(() =>
            {
                // OnUpdate must see the scale after the tween has written it; less the starting 1,
                // it is the offset of the punch.
                largest = MathF.Max(largest, T.LocalScale.X - 1f);
                smallest = MathF.Min(smallest, T.LocalScale.X - 1f);
            });

        // Three steps reach 0.375 s of 0.5 s, so the punch is still running; the fourth ends it.
        host.Step(3, Dt);
        Assert.True(tween.IsActive);
        Assert.NotEqual(Vector3.One, T.LocalScale);
        host.Step(1, Dt);

        Near(Vector3.One, T.LocalScale, 1e-5f);
        Assert.InRange(largest, 0.02f, 0.1f);
        Assert.True(smallest < -0.01f, "with elasticity 1 the swing goes past the start");

        T.LocalPosition = new Vector3(0f, 1f, 0f);
        T.PunchPosition(new Vector3(0f, 0f, 2f), 0.3f, vibrato: 10, elasticity: 0f);
        T.PunchRotation(new Vector3(0f, 30f, 0f), 0.3f);
        var lowest = float.MaxValue;
        // Twenty frames of 1/60 s last 0.33 s, just past the 0.3 s punches, so the lowest point
        // covers the whole swing.
        for (var i = 0; i < 20; i++)
        {
            host.Step(1, 1f / 60f);
            lowest = MathF.Min(lowest, T.LocalPosition.Z);
        }

        Assert.True(lowest >= -1e-5f, $"elasticity 0 never swings back past the start: {lowest}");
        Near(new Vector3(0f, 1f, 0f), T.LocalPosition, 1e-5f);
        Assert.True(MathX.Angle(Quaternion.Identity, T.LocalRotation) < 0.01f, $"{T.LocalEulerAngles}");
    }

    [Fact]
    public void A_killed_punch_runs_its_kill_callback_but_not_its_completion()
    {
        var completed = false;
        T.LocalScale = Vector3.One;
        T.PunchScale(new Vector3(0.7f), 0.5f, 10, 1f).SetEase(Ease.OutElastic)
            .OnComplete(() => completed = true)
            .OnKill(() => T.LocalScale = Vector3.One);
        host.Step(1, 0.07f);
        Assert.NotEqual(Vector3.One, T.LocalScale);

        // Kill takes the target, not the tween, and returns how many tweens it ended.
        Assert.Equal(1, host.Engine.Tweens.Kill(T));

        Assert.False(completed);
        Assert.Equal(Vector3.One, T.LocalScale);
    }

    [Fact]
    public void A_shake_stays_within_its_strength_follows_other_movement_and_ends_without_offset()
    {
        var rig = new SceneObject(host.Engine, "rig");
        var follow = rig.AddComponent<DriftRight>();
        var shaking = false;
        var tween = rig.Transform.ShakePosition(0.5f, 2f, vibrato: 10, randomness: 90f)
            .OnComplete(() => shaking = false);
        // Set only after the shake is created, so that OnComplete is what turns it false again.
        shaking = true;

        var largest = 0f;
        for (var i = 0; i < 30; i++)
        {
            host.Step(1, 1f / 60f);
            // Taking away the distance DriftRight has added leaves the offset of the shake alone.
            var offset = rig.Transform.Position - new Vector3(follow.X, 0f, 0f);
            largest = MathF.Max(largest, MathF.Max(MathF.Abs(offset.X), MathF.Max(MathF.Abs(offset.Y), MathF.Abs(offset.Z))));
        }

        Assert.False(tween.IsActive);
        Assert.False(shaking);
        Assert.InRange(largest, 0.2f, 2f);
        // The object ends where the drift took it. A shake that restored its starting position
        // would undo that movement.
        Near(new Vector3(follow.X, 0f, 0f), rig.Transform.Position, 1e-4f);

        var turning = new SceneObject(host.Engine, "turning").Transform;
        turning.ShakeRotation(0.3f, 20f);
        // Six frames are 0.1 s, inside the 0.3 s shake; the 20 after them run well past its end.
        host.Step(6, 1f / 60f);
        Assert.True(MathX.Angle(Quaternion.Identity, turning.Rotation) > 0.5f);
        host.Step(20, 1f / 60f);
        Assert.True(MathX.Angle(Quaternion.Identity, turning.Rotation) < 0.01f);
    }

    [Fact]
    public void A_path_passes_through_its_points_and_looks_ahead()
    {
        T.Position = new Vector3(0f, 0f, 0f);
        Vector3[] points = [new(0f, 0f, 0f), new(5f, 10f, 5f), new(10f, 3f, 0f)];
        // Holds the smallest distance seen so far to each point, starting so large that the first
        // frame replaces it.
        var closest = new[] { float.MaxValue, float.MaxValue, float.MaxValue };
        var faced = 0;
        var checkedFacing = 0;
        var previous = T.Position;
        T.TweenPath(points, 2f, resolution: 10).SetEase(Ease.Linear).SetLookAhead(0.01f)
            .OnUpdate(() =>
            {
                for (var i = 0; i < points.Length; i++)
                {
                    closest[i] = MathF.Min(closest[i], Vector3.Distance(points[i], T.Position));
                }

                var moved = T.Position - previous;
                // Very short moves are skipped because their direction is mostly rounding error,
                // and a zero move would normalise to NaN.
                if (moved.Length() > 1e-3f)
                {
                    checkedFacing++;
                    // A dot product above 0.95 means the object faces within about 18 degrees of
                    // its movement.
                    faced += Vector3.Dot(Vector3.Normalize(moved), T.Forward) > 0.95f ? 1 : 0;
                }

                previous = T.Position;
            });

        // Frames of 0.002 s make 1000 samples over the 2 s path, close enough together for one to
        // land within 0.05 of each point.
        host.Step(1000, 0.002f);

        Assert.All(closest, distance => Assert.True(distance < 0.05f, $"closest {string.Join(", ", closest)}"));
        Assert.Equal(points[2], T.Position);
        Assert.True(faced > checkedFacing * 0.9, $"{faced} of {checkedFacing} steps faced the way travelled");
    }

    [Fact]
    public void A_path_moves_at_an_even_speed()
    {
        T.Position = Vector3.Zero;
        T.TweenPath([new Vector3(1f, 0f, 0f), new Vector3(9f, 0f, 0f), new Vector3(10f, 0f, 0f)], 1f)
            .SetEase(Ease.Linear);

        host.Step(5, 0.1f);

        // After 0.5 s of 1 s, half of the 10 units is covered.
        Assert.Equal(5f, T.Position.X, 1);
    }

    [Fact]
    public void Tweens_of_a_destroyed_object_stop_silently()
    {
        var calls = 0;
        // The callbacks add 1, 100 and 1000, so a wrong total tells which of them ran.
        T.TweenPosition(new Vector3(5f, 0f, 0f), 1f)
            .OnUpdate(() => calls++).OnComplete(() => calls += 100).OnKill(() => calls += 1000);
        var colour = Color.White;
        var renderer = cube.AddComponent<DriftRight>();
        // This tween is tied to a component instead of the transform; destroying the object must
        // end it too.
        host.Engine.Tweens.To(renderer, () => colour, c => colour = c, Color.Black, 1f);
        host.Step(2, Dt);
        var x = T.Position.X;

        host.Engine.Destroy(cube);
        host.Step(10, Dt);

        // Two updates came before the destruction; neither completion nor kill callback may run
        // after it.
        Assert.Equal(2, calls);
        Assert.Equal(x, T.Position.X);
        Assert.Equal(0, host.Engine.Tweens.ActiveCount);
        Assert.DoesNotContain(host.Log.Lines, line => line.Text.Contains("Tween", StringComparison.Ordinal));
    }

    [Fact]
    public void A_scene_reload_ends_the_tweens_of_the_old_scene_silently()
    {
        var counted = 0f;
        var completed = false;
        // The scene set-up runs again on reload, so the old and the new tween write to the same
        // captured variables. This needs a host with a loadable scene, which the shared one lacks.
        using var level = new HeadlessHost().WithScene(engine =>
            engine.Tweens.Value(0f, 10f, 5f, v => counted = v).OnComplete(() => completed = true));
        level.Step(10);
        Assert.Equal(1, level.Engine.Tweens.ActiveCount);

        level.Engine.Scenes.LoadScene(0);
        level.Step(1);

        // The reloaded scene made a fresh tween; the old one is gone without completing.
        Assert.Equal(1, level.Engine.Tweens.ActiveCount);
        Assert.False(completed);
        Assert.True(counted < 1f);
    }

    [Fact]
    public void A_colour_tween_blends_every_channel()
    {
        var colour = new Color(1f, 1f, 1f, 1f);
        host.Engine.Tweens.To(cube, () => colour, c => colour = c, new Color(0f, 0.5f, 1f, 0.2f), 1f)
            .SetEase(Ease.Linear);

        host.Step(4, Dt);
        // Red goes from 1 to 0, green from 1 to 0.5 and alpha from 1 to 0.2, so halfway they are
        // 0.5, 0.75 and 0.6.
        Assert.Equal(0.5f, colour.r, 4);
        Assert.Equal(0.75f, colour.g, 4);
        Assert.Equal(0.6f, colour.a, 4);
        host.Step(4, Dt);
        Assert.Equal(new Color(0f, 0.5f, 1f, 0.2f), colour);
    }

    /// <summary>
    /// Moves its object by 0.05 a frame relative to where it is, and keeps the sum in X so that a
    /// test can separate this movement from that of a tween.
    /// </summary>
    private sealed class DriftRight : Behaviour
    {
        public float X { get; private set; }

        protected override void Update()
        {
            X += 0.05f;
            Transform.Position = Transform.Position with { X = Transform.Position.X + 0.05f };
        }
    }
}
