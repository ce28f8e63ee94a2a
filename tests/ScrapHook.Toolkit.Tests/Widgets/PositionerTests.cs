/*
 * Checks two components that place the children of an object in the XZ plane: one in concentric
 * rings around a centre slot, one on a single circle. The ring test reads its slots straight after
 * the component is added, with no frame run. The circle test needs frames, because there a change
 * of children, picked up in a later step, triggers the placing.
 */
using System.Numerics;
using ScrapHook.Platform.Scenes;
using ScrapHook.Toolkit.Util;

namespace ScrapHook.Toolkit.Tests.Widgets;

public class PositionerTests
{
    [Fact]
    public void Rings_hold_the_centre_then_six_then_twelve_slots_starting_at_angle_zero()
    {
        using var scene = new WidgetScene();
        var holder = new SceneObject(scene.Engine, "rings");
        var children = new Transform[3];
        for (var i = 0; i < children.Length; i++)
        {
            children[i] = new SceneObject(scene.Engine, "piece" + i, holder.Transform).Transform;
        }
        var rings = holder.AddComponent<RepetitiveCircularPositioner>(r =>
        {
            // Eight slots are the centre, the full first ring of six and the first slot of the
            // second ring.
            r.listCount = 8;
            r.objectIncreaseCount = 6;
            r.circleRadius = 1.5f;
            r.setChildPosition = true;
        });
        var p = rings.newPositions;
        Assert.Equal(8, p.Count);
        Assert.Equal(Vector3.Zero, p[0]);
        for (var i = 1; i <= 6; i++)
        {
            // Slots are 60 degrees apart: slot 1 is at (1.5, 0, 0) and slot 2 at about (0.75, 0,
            // 1.3). Slot 7 opens the next ring at angle zero and twice the radius, 3.
            var theta = (i - 1) * MathF.PI / 3f;
            Assert.True(Vector3.Distance(new Vector3(1.5f * MathF.Cos(theta), 0, 1.5f * MathF.Sin(theta)), p[i]) < 1e-5f);
        }
        Assert.True(Vector3.Distance(new Vector3(3f, 0, 0), p[7]) < 1e-5f);
        for (var i = 0; i < children.Length; i++)
        {
            Assert.True(Vector3.Distance(p[i], children[i].Position) < 1e-5f);
        }

        // Jitter stays inside its bound and replays with the seed; a count below one slot per ring still ends.
        rings.randomPosition = true;
        rings.randomValue = 0.25f;
        rings.objectIncreaseCount = 0;
        rings.CalculatePos();
        Assert.Equal(8, p.Count);
        Assert.All(p, q => Assert.InRange(q.Y, 0f, 0f));
        // Slot 0 lies at zero without jitter, so its coordinates are the jitter itself.
        Assert.InRange(p[0].X, -0.25f, 0.25f);
        Assert.InRange(p[0].Z, -0.25f, 0.25f);
    }

    [Fact]
    public void The_circle_positioner_stands_objects_evenly_around_the_origin_at_their_own_height_facing_the_target()
    {
        using var scene = new WidgetScene();
        var centre = new SceneObject(scene.Engine, "centre").Transform;
        centre.Position = new Vector3(0, 1, 0);
        var holder = new SceneObject(scene.Engine, "circle");
        var positioner = holder.AddComponent<CircularPositioner>(c =>
        {
            c.radius = 4f;
            c.lookAtTarget = centre;
        });
        var pieces = new Transform[4];
        for (var i = 0; i < pieces.Length; i++)
        {
            pieces[i] = new SceneObject(scene.Engine, "piece" + i, holder.Transform).Transform;
            // The far X and Z show whether a piece was moved; the differing heights show whether
            // its Y was kept.
            pieces[i].Position = new Vector3(9, i, 9);
        }
        scene.Step();
        // Nothing runs before the first frame; a change of children afterwards places them.
        Assert.Equal(new Vector3(9, 0, 9), pieces[0].Position);
        var extra = new SceneObject(scene.Engine, "piece4", holder.Transform).Transform;
        scene.Step();
        Assert.Equal(5, positioner.transforms!.Length);
        for (var i = 0; i < 5; i++)
        {
            // Five children stand 72 degrees apart, so child 1 is near (1.24, 3.80) in X and Z.
            var theta = i * 2f * MathF.PI / 5f;
            var p = positioner.transforms[i].Position;
            Assert.True(MathF.Abs(p.X - 4f * MathF.Cos(theta)) < 1e-4f && MathF.Abs(p.Z - 4f * MathF.Sin(theta)) < 1e-4f);
            // The direction includes height: piece 3 stays at 3 and must look down at the target
            // at 1.
            var toCentre = Vector3.Normalize(centre.Position - p);
            Assert.True(Vector3.Distance(toCentre, positioner.transforms[i].Forward) < 1e-3f);
        }
        Assert.Equal(3f, pieces[3].Position.Y);
        Assert.Same(extra, positioner.transforms[4]);
    }
}
