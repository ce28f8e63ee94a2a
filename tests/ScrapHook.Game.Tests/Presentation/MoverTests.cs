/*
 * Runs the slider, the forward mover and the rotator in a bare headless engine with steps of 0.02
 * s, and compares where they end up with values worked out by hand. xUnit builds a new instance
 * for each test case, so each gets its own host, while the screen width is a static that the
 * constructor sets again. A GameManager supplies the level start, fail and end calls that switch
 * the movers on and off, and pointer events drive the slider on top of that.
 */
using System.Numerics;
using ScrapHook.Game.Flow;
using ScrapHook.Game.Presentation;
using ScrapHook.Platform.Hosting;
using ScrapHook.Platform.Scenes;
using ScrapHook.Toolkit.Services;

namespace ScrapHook.Game.Tests.Presentation;

[Collection(ScreenWidthCollection.Name)]
public sealed class MoverTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public MoverTests() => Global.screenWidth = ScreenWidthCollection.Width;

    public void Dispose() => host.Dispose();

    private GameManager Game() => new SceneObject(host.Engine, "GameManager").AddComponent<GameManager>();

    [Fact]
    public void A_half_screen_drag_aims_7_5_units_away_and_closes_about_twice_the_step_of_the_gap_per_step()
    {
        var game = Game();
        var slider = new SceneObject(host.Engine, "slider").AddComponent<MousePositionController>(m =>
        {
            m.clampBoundMinX = -20f;
            m.clampBoundMaxX = 20f;
        });
        host.Step(1, 0.02f);
        host.PointerDown(new Vector2(256, 100));
        host.Step(1, 0.02f);
        Assert.Equal(0f, slider.Transform.LocalPosition.X); // no dragging before the level starts

        game.StartLevel();
        host.PointerUp();
        host.Step(1, 0.02f);
        host.PointerDown(new Vector2(256, 100));
        host.Step(1, 0.02f);
        // The press is stored as a share of the screen width: 256 / 1280 = 0.2.
        Assert.Equal(0.2f, slider.firstClickXMousePos, 5);
        // From 256 to 896 is 640 pixels, half of the 1280 width, which aims 7.5 units from the
        // start.
        host.PointerMove(new Vector2(896, 100));
        host.Step(1, 0.02f);
        // Aim 7.5; one step of 0.02 s at rate 2 closes 4 % of the gap.
        Assert.Equal(7.5f * 0.04f, slider.Transform.LocalPosition.X, 4);
        var before = slider.Transform.LocalPosition.X;
        host.Step(1, 0.02f);
        // The gap is measured again from the new position, so the second step is shorter: 0.3 +
        // (7.5 - 0.3) * 0.04 = 0.588.
        Assert.Equal(before + (7.5f - before) * 0.04f, slider.Transform.LocalPosition.X, 4);

        game.StartLevelFail();
        host.PointerMove(new Vector2(100, 100));
        // Read after the fail call and the pointer move but before any step, with the button still
        // down, so the five steps below show that a held drag no longer counts.
        var stopped = slider.Transform.LocalPosition.X;
        host.Step(5, 0.02f);
        Assert.Equal(stopped, slider.Transform.LocalPosition.X);
    }

    [Fact]
    public void Bounds_left_at_zero_pin_a_held_drag_at_zero_and_the_end_of_the_game_slides_back_to_x_zero()
    {
        var game = Game();
        var slider = new SceneObject(host.Engine, "slider").AddComponent<MousePositionController>();
        slider.Transform.Position = new Vector3(3f, 1f, 2f);
        host.Step(1, 0.02f);
        game.StartLevel();
        host.Step(1, 0.02f);
        Assert.Equal(3f, slider.Transform.LocalPosition.X); // not moved without a held button
        host.PointerDown(new Vector2(900, 100));
        host.Step(1, 0.02f);
        // With both bounds at 0 the clamp leaves 0 as the one allowed value, so the slider jumps
        // from 3 to 0 in a single step instead of easing there.
        Assert.Equal(0f, slider.Transform.LocalPosition.X);

        // Put off centre again with the button released, so the way back to 0 comes from the end
        // of the game and not from a drag. Y and Z must keep their 1 and 2.
        slider.Transform.Position = new Vector3(4f, 1f, 2f);
        host.PointerUp();
        game.StartEndGame();
        Assert.False(slider.canMove);
        host.Step(60, 0.02f);
        Assert.Equal(new Vector3(0f, 1f, 2f), slider.Transform.Position);
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 15f)]
    public void The_vertical_mover_runs_along_world_forward_from_the_level_start_and_stops_as_set(bool dontStop,
        float speedAfterFail)
    {
        var game = Game();
        var mover = new SceneObject(host.Engine, "runner").AddComponent<VerticalMover>(v => v.dontStopOnLevelEnd = dontStop);
        // Turned by 90° about Y, the runner's own forward no longer points along world Z, so Z
        // growing while X stays 0 proves that the world axis is used.
        mover.Transform.Rotation = Platform.Mathematics.MathX.Euler(0f, 90f, 0f);
        host.Step(1, 0.02f);
        game.StartLevel();
        host.Step(50, 0.02f);
        // 50 steps of 0.02 s make 1 s, at a speed of 15 units per second.
        Assert.Equal(15f, mover.Transform.Position.Z, 3);
        Assert.Equal(0f, mover.Transform.Position.X, 5);
        game.StartLevelFail();
        Assert.Equal(speedAfterFail, mover.speed);
        game.StartEndGame();
        Assert.Equal(0f, mover.speed);

        mover.AddSpeed(2f);
        mover.Stop(0.5f);
        // Stop takes a delay: after 20 steps (0.4 s) the speed is still 2, and ten more (0.6 s in
        // all) pass the 0.5 s mark and bring it to 0.
        host.Step(20, 0.02f);
        Assert.Equal(2f, mover.speed);
        host.Step(10, 0.02f);
        Assert.Equal(0f, mover.speed);
    }

    [Fact]
    public void The_rotator_turns_by_the_lag_toward_the_followers_side_and_not_at_all_without_lag()
    {
        var reference = new SceneObject(host.Engine, "ref").Transform;
        var follower = new SceneObject(host.Engine, "follower").Transform;
        var rotator = new SceneObject(host.Engine, "body").AddComponent<Rotator>(r =>
        {
            r.lerpFollower = follower;
            r.refPoint = reference;
        });
        host.Step(3, 0.02f);
        Assert.Equal(0f, rotator.Transform.LocalEulerAngles.Y, 4);

        follower.Position = new Vector3(2f, 0f, 0f);
        host.Step(1, 0.02f);
        // The follower closed 10 % of the gap: a lag of 1.8, on the right, turns −45°.
        Assert.Equal(1.8f, follower.Position.X, 4);
        // DeltaAngle gives the signed turn, since an Euler angle of 315° and one of -45° are the
        // same rotation.
        Assert.Equal(-45f, Platform.Mathematics.MathX.DeltaAngle(0f, rotator.Transform.LocalEulerAngles.Y), 2);
        // The mirrored lag must give +45° in one step from -45°, so the angle is set from the
        // current lag and not added to the last one.
        follower.Position = new Vector3(-2f, 0f, 0f);
        host.Step(1, 0.02f);
        Assert.Equal(45f, Platform.Mathematics.MathX.DeltaAngle(0f, rotator.Transform.LocalEulerAngles.Y), 2);
    }
}

/// <summary>
/// The drag tests read the device profile's screen width, a static: they run one after another and all set the
/// width every headless engine reports, so none of them sees another's value.
/// </summary>
[CollectionDefinition(Name)]
public sealed class ScreenWidthCollection
{
    public const string Name = "Profile screen width";
    public const int Width = 1280;
}
