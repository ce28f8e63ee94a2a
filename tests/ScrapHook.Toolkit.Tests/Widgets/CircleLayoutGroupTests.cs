/*
 * Checks where a circular UI layout puts its children and when it places them again. Circle builds
 * the children first, then adds the group with a radius of 100 and an optional extra setup, and
 * runs one frame so the layout has happened. The tests change the group or its children and
 * compare local positions, which are measured from the group's pivot.
 */
using System.Numerics;
using ScrapHook.Platform.UI;
using ScrapHook.Toolkit.Util;

namespace ScrapHook.Toolkit.Tests.Widgets;

public class CircleLayoutGroupTests
{
    private static (WidgetScene Scene, CircleLayoutGroup Group, RectTransform[] Children) Circle(int count,
        Action<CircleLayoutGroup>? setup = null)
    {
        var scene = new WidgetScene();
        // Placed off the canvas centre: the children circle the group's own pivot wherever the group is.
        var groupRect = scene.Element("circle", new Vector2(200, -100), new Vector2(300, 300));
        var children = new RectTransform[count];
        for (var i = 0; i < count; i++)
        {
            children[i] = scene.Element("child" + i, Vector2.Zero, new Vector2(30, 30), groupRect.Transform);
        }
        var group = groupRect.SceneObject.AddComponent<CircleLayoutGroup>(g =>
        {
            g.radius = 100f;
            setup?.Invoke(g);
        });
        scene.Step();
        return (scene, group, children);
    }

    private static void AssertAt(RectTransform child, float x, float y)
    {
        var p = child.Transform.LocalPosition;
        Assert.Equal(x, p.X, 3);
        Assert.Equal(y, p.Y, 3);
    }

    [Fact]
    public void Four_children_clockwise_put_the_last_at_the_top_and_the_first_a_quarter_turn_clockwise()
    {
        // Even spacing gives 360 / 4 = 90 degrees. Child i stands (i + 1) * 90 degrees clockwise
        // from the top, so child 3 comes round to 360, the top itself.
        var (scene, _, c) = Circle(4);
        using var _ = scene;
        AssertAt(c[3], 0, 100);
        AssertAt(c[0], 100, 0);
        AssertAt(c[1], 0, -100);
        AssertAt(c[2], -100, 0);
    }

    [Fact]
    public void Counterclockwise_fixed_steps_from_an_offset_follow_the_list_order()
    {
        var (scene, _, c) = Circle(3, g =>
        {
            g.clockwise = false;
            g.mode = CircleLayoutGroup.EMode.FixedStep;
            g.spacing = 45f;
            // Child i stands at 90 + 45 * i degrees counterclockwise from the top: 90 is the left,
            // 135 the lower left and 180 the bottom. Here the first child sits on the offset
            // itself, not one step past it.
            g.offset = 90f;
        });
        using var _ = scene;
        AssertAt(c[0], -100, 0);
        var h = 100f * MathF.Sqrt(0.5f);
        AssertAt(c[1], -h, -h);
        AssertAt(c[2], 0, -100);
    }

    [Fact]
    public void Setting_a_property_lays_out_again_at_once_and_children_can_face_the_centre()
    {
        var (scene, group, c) = Circle(4);
        using var _ = scene;
        // No frame is stepped after this setter or the next, so the assertions hold only if the
        // setter itself redoes the layout.
        group.Radius = 50f;
        AssertAt(c[3], 0, 50);
        group.LookAtToPivot = true;
        for (var i = 0; i < c.Length; i++)
        {
            var towardCentre = Vector3.Normalize(-c[i].Transform.LocalPosition);
            var up = Vector3.Transform(Vector3.UnitY, c[i].Transform.LocalRotation);
            Assert.True(Vector3.Distance(towardCentre, up) < 1e-4f, $"child {i} faces {up}");
        }
    }

    [Fact]
    public void Children_added_or_hidden_later_are_laid_out_at_the_end_of_the_frame()
    {
        var (scene, group, c) = Circle(2);
        using var _ = scene;
        AssertAt(c[1], 0, 100);
        var extra = scene.Element("extra", Vector2.Zero, new Vector2(30, 30), group.Transform);
        c[0].SceneObject.SetActive(false);
        scene.Step();
        // Two shown children, clockwise: the last (extra) at the top, child 1 at the bottom.
        AssertAt(extra, 0, 100);
        AssertAt(c[1], 0, -100);
        Assert.Equal(2, group.RectChildren.Count);
    }

    [Fact]
    public void An_empty_or_zero_sized_group_does_nothing()
    {
        var (scene, group, _) = Circle(0);
        using var _ = scene;
        group.RectTransform.SizeDelta = Vector2.Zero;
        // With no children there is no count to divide the circle by; both this direct call and
        // the frame's own pass must return without throwing.
        group.ManualUpdateLayout();
        scene.Step();
        Assert.Empty(group.RectChildren);
    }
}
