/*
 * Exercises CameraManager's follow motion, row choice, zoom, shake and drawn pose in the small
 * scene of CameraRigScene. Tests advance 0.02 s frames, one physics step each, except where the
 * frame rate itself is tested. StepPosition and StepRotation hold the pose the physics steps
 * reach, while Transform holds the drawn pose, which also carries the shake and the smoothing
 * between steps. The rig works on the very row objects a test passes in, so the zoom tests see its
 * writes there.
 */
using System.Numerics;
using ScrapHook.Game.Presentation;
using ScrapHook.Platform.Mathematics;
using static ScrapHook.Game.Tests.Presentation.CameraRigScene;

namespace ScrapHook.Game.Tests.Presentation;

public class CameraManagerTests
{
    /// <summary>
    /// With the target at (0, 0, 10) the goal becomes (0, 8, 0), clear of the origin where the rig
    /// starts, so a camera that follows is told from one that holds.
    /// </summary>
    private static readonly Vector3 Offset = new(0f, 8f, -10f);

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void Each_physics_step_covers_the_speed_times_step_fraction_of_the_way_to_target_plus_offset()
    {
        using var scene = new CameraRigScene(Row(CamTypes.Start, 5f, Offset, constantRotation: new Vector3(30f, 0f, 0f)));
        var expected = Vector3.Zero;
        var goal = scene.Target.Position + Offset;

        for (var step = 0; step < 5; step++)
        {
            scene.Frames();
            // The fraction is 5 * 0.02 = 0.1 of what is left, so y goes 0.8, 1.52, 2.168 toward 8
            // and slows as it nears.
            expected += (goal - expected) * (5f * Step);
            AssertNear(expected, scene.Rig.StepPosition);
        }

        Assert.Equal(5f, scene.Rig.sSpeed);
        var turned = MathX.Angle(MathX.Euler(30f, 0f, 0f), scene.Rig.StepRotation);
        Assert.InRange(turned, 1f, 29f);
        scene.Frames(200);
        AssertNear(goal, scene.Rig.StepPosition);
        Assert.True(MathX.Angle(MathX.Euler(30f, 0f, 0f), scene.Rig.StepRotation) < 0.1f);
    }

    [Fact]
    public void A_start_row_with_speed_0_holds_the_camera_until_a_row_with_a_speed_is_chosen()
    {
        using var scene = new CameraRigScene(
            Row(CamTypes.Start, 0f, Offset),
            Row(CamTypes.LevelEnd, 0f, Offset),
            Row(CamTypes.LevelEndPlayerWin, 3f, Offset));
        scene.Frames(10);
        Assert.Equal(Vector3.Zero, scene.Rig.StepPosition);

        scene.Rig.ChangeTargets(CamTypes.LevelEnd);
        scene.Frames(10);
        Assert.Equal(Vector3.Zero, scene.Rig.StepPosition);

        // The win row sets 3 and the speed 0 of the level end row leaves it, so the camera now
        // moves under a row that held it before.
        scene.Rig.ChangeTargets(CamTypes.LevelEndPlayerWin);
        scene.Rig.ChangeTargets(CamTypes.LevelEnd);
        Assert.Equal(3f, scene.Rig.sSpeed);
        scene.Frames();
        Assert.NotEqual(Vector3.Zero, scene.Rig.StepPosition);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(4f, 4f)]
    public void Standart_cam_takes_the_standart_speed_whatever_it_is_but_change_targets_keeps_a_speed_for_0(
        float standartSpeed, float expectedAfterChangeTargets)
    {
        using var scene = new CameraRigScene(Row(CamTypes.Start, 6f, Offset), Row(CamTypes.Standart, standartSpeed, Offset));
        scene.Frames();
        scene.Rig.StandartCam();
        Assert.Equal(standartSpeed, scene.Rig.sSpeed);

        // Going back through the start row sets 6 first. A standart speed of 0 then leaves 6 in
        // place, while 4 replaces it.
        scene.Rig.ChangeTargets(CamTypes.Start);
        scene.Rig.ChangeTargets(CamTypes.Standart);
        Assert.Equal(standartSpeed == 0f ? 6f : expectedAfterChangeTargets, scene.Rig.sSpeed);
    }

    [Fact]
    public void The_first_row_of_a_type_wins_and_a_type_without_a_row_holds_the_camera_with_a_log_line()
    {
        var first = Row(CamTypes.Standart, 2f, Offset);
        using var scene = new CameraRigScene(Row(CamTypes.Start, 50f, Offset), first, Row(CamTypes.Standart, 9f, Offset));
        scene.Host.ExpectError("no camera row for BossUpgrade");
        scene.Rig.ChangeTargets(CamTypes.Standart);
        Assert.Same(first, scene.Rig.currentCam);
        Assert.Equal(2f, scene.Rig.sSpeed);

        scene.Frames(3);
        var held = scene.Rig.StepPosition;
        scene.Rig.ChangeTargets(CamTypes.BossUpgrade);
        // The target moves 30 units once no row is current, so a rig still following would leave
        // the held position within the next five steps.
        scene.Target.Position += new Vector3(30f, 0f, 0f);
        scene.Frames(5);

        Assert.Null(scene.Rig.currentCam);
        Assert.Equal(held, scene.Rig.StepPosition);
        Assert.True(scene.Host.Log.Contains("no camera row for BossUpgrade"));
    }

    [Fact]
    public void The_level_events_switch_to_their_rows()
    {
        var rows = new[]
        {
            Row(CamTypes.Start, 1f), Row(CamTypes.Standart, 1f), Row(CamTypes.LevelEnd, 1f),
            Row(CamTypes.LevelFail, 1f), Row(CamTypes.LevelComplete, 1f), Row(CamTypes.EndGame, 1f),
        };
        using var scene = new CameraRigScene(rows);
        scene.Frames();
        Assert.Equal(CamTypes.Start, scene.Rig.currentCam!.camType);

        scene.Game.StartLevel();
        Assert.Equal(CamTypes.Standart, scene.Rig.currentCam!.camType);
        scene.Game.StartEndGame();
        Assert.Equal(CamTypes.EndGame, scene.Rig.currentCam!.camType);
        scene.Game.StartLevelFail();
        Assert.Equal(CamTypes.LevelFail, scene.Rig.currentCam!.camType);
        scene.Game.StartLevelComplete(0f);
        scene.Frames(2);
        Assert.Equal(CamTypes.LevelComplete, scene.Rig.currentCam!.camType);

        // Switching the rig off ends its listening and switching it on does not take it up again:
        // the row chosen by hand survives the end game event.
        scene.Rig.SceneObject.SetActive(false);
        scene.Rig.SceneObject.SetActive(true);
        scene.Rig.ChangeTargets(CamTypes.Start);
        scene.Game.StartEndGame();
        Assert.Equal(CamTypes.Start, scene.Rig.currentCam!.camType);
    }

    [Fact]
    public void Level_end_takes_the_level_end_row()
    {
        using var scene = new CameraRigScene(Row(CamTypes.Start, 1f), Row(CamTypes.LevelEnd, 1f));
        scene.Frames();
        scene.Game.StartLevelEnd();
        Assert.Equal(CamTypes.LevelEnd, scene.Rig.currentCam!.camType);
    }

    [Fact]
    public void Zoom_out_grows_the_offset_per_step_to_its_bound_and_back_and_the_row_keeps_what_was_written()
    {
        var fight = Row(CamTypes.Standart, 5f, new Vector3(0f, 10f, -10f));
        fight.maxZoom = new Vector3(0f, 13f, -13f);
        fight.zoomSpeed = 1f;
        using var scene = new CameraRigScene(Row(CamTypes.Start, 5f), fight);
        scene.Frames();
        scene.Rig.ChangeTargets(CamTypes.Standart);

        // zoomSpeed counts per physics step, not per second: 10 grows to 11 in one step, and ten
        // more stop at the bound of 13.
        scene.Rig.zoomOut = true;
        scene.Frames();
        Assert.Equal(new Vector3(0f, 11f, -11f), fight.offset);
        scene.Frames(10);
        Assert.Equal(new Vector3(0f, 13f, -13f), fight.offset);

        // Only the current row zooms, so the fight row stays at 13 while the start row is in use,
        // though zoomOut is already off.
        scene.Rig.ChangeTargets(CamTypes.Start);
        scene.Rig.zoomOut = false;
        scene.Frames(10);
        Assert.Equal(new Vector3(0f, 13f, -13f), fight.offset);

        // Back in use, the row shrinks by 1 per step, to 12 and then no further than its
        // offsetStartValue of 10.
        scene.Rig.ChangeTargets(CamTypes.Standart);
        scene.Frames();
        Assert.Equal(new Vector3(0f, 12f, -12f), fight.offset);
        scene.Frames(10);
        Assert.Equal(new Vector3(0f, 10f, -10f), fight.offset);
    }

    /// <summary>
    /// In the first case the bound of 20 leaves room but the speed is 0; in the second the bound of
    /// 5 lies below the offset of 10, which must not pull the offset inward.
    /// </summary>
    [Theory]
    [InlineData(0f, 20f)]
    [InlineData(1f, 5f)]
    public void Zoom_out_with_speed_0_or_a_bound_below_the_offset_changes_nothing(float zoomSpeed, float bound)
    {
        var fight = Row(CamTypes.Start, 5f, new Vector3(0f, 10f, -10f));
        fight.maxZoom = new Vector3(0f, bound, -bound);
        fight.zoomSpeed = zoomSpeed;
        using var scene = new CameraRigScene(fight);
        scene.Rig.zoomOut = true;
        scene.Frames(5);
        Assert.Equal(new Vector3(0f, 10f, -10f), fight.offset);
    }

    [Fact]
    public void A_followed_rotation_keeps_its_roll_until_the_level_starts()
    {
        using var scene = new CameraRigScene(Row(CamTypes.Start, 50f, canRotate: true), Row(CamTypes.Standart, 50f, canRotate: true));
        // The roll of 25 must come through while the start row is current; after StartLevel the
        // same target gives a roll near 0 with the yaw of 40 kept.
        scene.Target.Rotation = MathX.Euler(10f, 40f, 25f);
        scene.Frames(20);
        Assert.Equal(25f, MathX.ToEuler(scene.Rig.StepRotation).Z, 1f);

        scene.Game.StartLevel();
        scene.Frames(20);
        var euler = MathX.ToEuler(scene.Rig.StepRotation);
        Assert.Equal(0f, euler.Z, 2f);
        Assert.Equal(40f, euler.Y, 1f);
    }

    [Fact]
    public void A_shake_runs_once_at_a_time_ends_at_the_followed_pose_and_none_starts_after_the_level_end()
    {
        // Speed 0 keeps the followed pose at the origin, so whatever moves Transform here is the
        // shake alone.
        using var scene = new CameraRigScene(Row(CamTypes.Start, 0f), Row(CamTypes.LevelEnd, 0f));
        scene.Frames();
        scene.Rig.ShakeCam();
        Assert.True(scene.Rig.isCameraShaking);
        scene.Frames(5);
        Assert.NotEqual(Vector3.Zero, scene.Rig.Transform.Position);
        // A second call in mid-shake must not restart it: eleven frames, 0.22 s, after the first
        // call the shake is over.
        scene.Rig.ShakeCam();
        scene.Frames(6);
        Assert.False(scene.Rig.isCameraShaking);
        AssertNear(Vector3.Zero, scene.Rig.Transform.Position);

        scene.Game.StartLevelEnd();
        scene.Rig.ShakeCam();
        Assert.False(scene.Rig.isCameraShaking);
    }

    [Fact]
    public void Look_at_cam_turns_a_label_to_the_cameras_facing()
    {
        using var scene = new CameraRigScene(Row(CamTypes.Start, 0f));
        scene.Rig.Transform.Rotation = MathX.Euler(35f, 120f, 0f);
        var label = scene.Target;
        label.Rotation = MathX.Euler(0f, -70f, 10f);

        scene.Rig.LookAtCam(label);

        Assert.True(MathX.Angle(scene.Rig.Transform.Rotation, label.Rotation) < 0.05f);
    }

    [Theory]
    [InlineData(1f / 144f)]
    [InlineData(1f / 60f)]
    [InlineData(1f / 30f)]
    public void The_drawn_pose_advances_evenly_at_any_frame_rate_while_the_target_moves_evenly(float frame)
    {
        // A speed of 1000 covers the whole way in each step, so the camera's own lag does not blur
        // the measured pace.
        using var scene = new CameraRigScene(Row(CamTypes.Start, 1000f, Offset));
        const float speed = 6f;
        scene.Target.SceneObject.AddComponent<SteadyMover>().velocity = new Vector3(speed, 0f, 0f);
        // Frames of 1/144 s fall between the 0.02 s steps and frames of 1/30 s span more than one;
        // the first 0.2 s let the motion settle before it is measured.
        scene.Host.StepSeconds(0.2f, frame);
        var last = scene.Rig.Transform.Position.X;
        for (var i = 0; i < 100; i++)
        {
            scene.Host.Step(1, frame);
            var x = scene.Rig.Transform.Position.X;

            // Stepped poses alone would stand still in some frames and jump in others.
            Assert.InRange(x - last, speed * frame * 0.9f, speed * frame * 1.1f);
            last = x;
        }
    }

    /// <summary>
    /// Moves in physics steps, as the rig does, so an even drawn pace has to come from smoothing
    /// between steps.
    /// </summary>
    private sealed class SteadyMover : Platform.Scenes.Behaviour
    {
        public Vector3 velocity;

        protected override void FixedUpdate() => Transform.Position += velocity * Time.FixedDeltaTime;
    }
}
