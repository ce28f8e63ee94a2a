/*
 * Checks where UI rectangles end up for given anchors, pivots, sizes and window sizes. Each test
 * builds a small tree under a canvas, steps the host to run the layout, and reads sizes or world
 * corners back. Later edits take effect at the next step, so a test steps again before it
 * compares. Corner 0 is the bottom left and corner 2 the top right, with Y growing upwards.
 */
using System.Numerics;
using ScrapHook.Platform.Rendering;
using ScrapHook.Platform.Scenes;
using ScrapHook.Platform.Tests.Support;
using ScrapHook.Platform.UI;

namespace ScrapHook.Platform.Tests.UI;

public class RectLayoutTests
{
    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(2560, 1440, 2f)]
    [InlineData(3840, 2160, 3f)]
    // Portrait: width halves the scale, height doubles it; the blend of the two is 1.
    [InlineData(640, 1440, 1f)]
    public void Screen_canvas_scales_with_the_window(int width, int height, float scale)
    {
        using var host = Hosts.Empty();
        host.Engine.Screen.Width = width;
        host.Engine.Screen.Height = height;
        var canvas = new SceneObject(host.Engine, "Canvas").AddComponent<Canvas>();
        host.Step();
        // The portrait row has factors 640/1280 = 0.5 and 1440/720 = 2. Their geometric mean is 1,
        // whereas a plain average would give 1.25.
        Assert.Equal(scale, canvas.ScaleFactor, 3);
        // The canvas measures itself in its own units, so a window twice as large still gives 1280
        // by 720.
        Assert.Equal(width / scale, canvas.CanvasSize.X, 2);
        Assert.Equal(height / scale, canvas.CanvasSize.Y, 2);
    }

    [Fact]
    public void An_element_whose_rectangle_is_destroyed_and_given_a_new_one_is_laid_out_by_the_new_one()
    {
        using var host = Hosts.Empty();
        var canvas = new SceneObject(host.Engine, "Canvas").AddComponent<Canvas>();
        var panel = RectTransform.Create("Panel", canvas.Transform);
        panel.Place(new Vector2(0, 0), new Vector2(0, 0), new Vector2(100, 50), new Vector2(10, 20));
        var label = RectTransform.Create("Label", panel.Transform);
        // Stretched over the whole panel with no insets, so its size directly shows which
        // rectangle it is laid out in.
        label.Stretch(new Vector2(0, 0), new Vector2(1, 1), Vector2.Zero, Vector2.Zero);
        host.Step();
        Assert.Equal(new Vector2(100, 50), label.Size);

        // Destroys the rectangle component but not its object, which stays in the tree with the
        // label beneath it. The component is gone after the step.
        host.Engine.Destroy(panel);
        host.Step();
        Assert.Null(panel.SceneObject.GetComponent<RectTransform>());
        var wider = panel.SceneObject.AddComponent<RectTransform>();
        wider.Place(new Vector2(0, 0), new Vector2(0, 0), new Vector2(300, 40), new Vector2(10, 20));
        // Checked before the next step: the label must already find the new rectangle and not hold
        // on to the destroyed one.
        Assert.Same(wider, label.ParentRect);
        host.Step();
        Assert.Equal(new Vector2(300, 40), label.Size);
    }

    [Theory]
    [InlineData("size")]
    [InlineData("anchor")]
    [InlineData("pivot")]
    [InlineData("placed again")]
    public void A_corner_pinned_inside_an_element_follows_each_later_change_of_that_element(string change)
    {
        using var host = Hosts.Empty();
        var canvas = new SceneObject(host.Engine, "Canvas").AddComponent<Canvas>();
        var panel = RectTransform.Create("Panel", canvas.Transform);
        panel.Place(new Vector2(0, 0), new Vector2(0, 0), new Vector2(200, 100), new Vector2(100, 100));
        var badge = RectTransform.Create("Badge", panel.Transform);
        // Anchor and pivot are both the top right, so the badge's top right corner is the panel's,
        // whatever the badge's own size.
        badge.Place(new Vector2(1, 1), new Vector2(1, 1), new Vector2(20, 20), Vector2.Zero);
        Span<Vector3> corners = stackalloc Vector3[4];
        host.Step();
        // The second pass runs with nothing changed, so the edit below meets a panel that is
        // already laid out and must cause a new layout by itself.
        host.Step();
        badge.GetWorldCorners(corners);
        // The panel starts at (100, 100) and is 200 by 100.
        Assert.Equal(new Vector3(300, 200, 0), corners[2]);

        Vector3 expected;
        switch (change)
        {
            case "size":
                panel.SizeDelta = new Vector2(300, 150);
                // The panel grows from its bottom left pivot: 100 + 300 and 100 + 150.
                expected = new Vector3(400, 250, 0);
                break;
            case "anchor":
                // Stretched across the canvas's width (1280) with the same 200 wide span taken off: 1080 wide.
                panel.AnchorMax = new Vector2(1, 0);
                panel.SizeDelta = new Vector2(-200, 100);
                // The left edge stays at 100, so the right edge is at 100 + 1080, and the height
                // has not changed.
                expected = new Vector3(1180, 200, 0);
                break;
            case "pivot":
                // The pivot moves to the centre and the panel with it keeps its anchored position there.
                panel.Pivot = new Vector2(0.5f, 0.5f);
                // The centre is now at (100, 100), so the corner lies half the size further on:
                // 100 + 100 and 100 + 50.
                expected = new Vector3(200, 150, 0);
                break;
            default:
                panel.Place(new Vector2(0, 0), new Vector2(0, 0), new Vector2(50, 40), new Vector2(10, 10));
                // The new position plus the new size: 10 + 50 and 10 + 40.
                expected = new Vector3(60, 50, 0);
                break;
        }

        host.Step();
        badge.GetWorldCorners(corners);
        Assert.Equal(expected, corners[2]);
    }

    // The panel's branch is laid out and left alone by the passes after; a change deep inside it must reach the
    // element it moves.
    [Theory]
    [InlineData("row resized", 350, 225)]
    [InlineData("row moved to another panel", 900, 400)]
    [InlineData("element added inside", 290, 190)]
    public void A_change_deep_inside_a_laid_out_branch_moves_what_it_should_at_the_next_pass(string change, float x, float y)
    {
        using var host = Hosts.Empty();
        var canvas = new SceneObject(host.Engine, "Canvas").AddComponent<Canvas>();
        var panel = RectTransform.Create("Panel", canvas.Transform);
        panel.Place(new Vector2(0, 0), new Vector2(0, 0), new Vector2(200, 100), new Vector2(100, 100));
        var other = RectTransform.Create("Other", canvas.Transform);
        other.Place(new Vector2(0, 0), new Vector2(0, 0), new Vector2(400, 300), new Vector2(500, 100));
        var row = RectTransform.Create("Row", panel.Transform);
        row.Stretch(new Vector2(0, 0), new Vector2(1, 1), Vector2.Zero, Vector2.Zero);
        var badge = RectTransform.Create("Badge", row.Transform);
        badge.Place(new Vector2(1, 1), new Vector2(1, 1), new Vector2(20, 20), Vector2.Zero);
        host.Step();
        // Runs a pass with nothing to do, so that the branch is settled before the change.
        host.Step();
        Span<Vector3> corners = stackalloc Vector3[4];
        badge.GetWorldCorners(corners);
        Assert.Equal(new Vector3(300, 200, 0), corners[2]);

        // Reads the corner when called, after the step. The span is made inside because a lambda
        // cannot capture one from outside.
        Func<Vector3> moved = () =>
        {
            Span<Vector3> now = stackalloc Vector3[4];
            badge.GetWorldCorners(now);
            return now[2];
        };
        switch (change)
        {
            case "row resized":
                // The row is stretched, so this is added to the panel's 200 by 100 and makes it
                // 300 by 150 around the same centre (200, 150). Its top right is then 200 + 150
                // and 150 + 75.
                row.SizeDelta = new Vector2(100, 50);
                break;
            case "row moved to another panel":
                // Keeps the local layout values instead of the place on screen, so the row fills
                // the other panel, whose top right is 500 + 400 and 100 + 300.
                row.Transform.SetParent(other.Transform, worldPositionStays: false);
                break;
            default:
                // A new element's first look takes its local position from its anchor point: the badge's centre.
                var dot = RectTransform.Create("Dot", badge.Transform);
                // This case watches the new element instead of the badge. The badge is 20 by 20
                // with its top right at (300, 200), so its centre is (290, 190).
                moved = () => dot.Transform.Position;
                break;
        }

        host.Step();
        Assert.Equal(new Vector3(x, y, 0), moved());
    }

    // Only canvases with no active canvas above them are drawn (and laid out) on their own.
    [Theory]
    [InlineData("made inside")]
    [InlineData("copied with its parent")]
    [InlineData("parent made a canvas later")]
    public void A_canvas_inside_another_is_not_a_root_of_its_own(string how)
    {
        using var host = Hosts.Empty();
        var outer = new SceneObject(host.Engine, "Outer");
        if (how != "parent made a canvas later")
        {
            outer.AddComponent<Canvas>();
        }

        // In the third case nothing above this is a canvas yet, so it starts out as a root.
        var inner = RectTransform.Create("Inner", outer.Transform).SceneObject.AddComponent<Canvas>();
        if (how == "copied with its parent")
        {
            // Copied while inactive and then switched on, so the copied canvases become active
            // with their hierarchy complete. The source stays inactive and is not in the draw
            // order, and outer now means the copy.
            outer.SetActive(false);
            outer = host.Engine.Instantiate(outer);
            outer.SetActive(true);
            inner = outer.Transform.GetChild(0).SceneObject.GetComponent<Canvas>()!;
        }

        host.Step();
        if (how == "parent made a canvas later")
        {
            // Confirms that the inner canvas is drawn as a root first. Adding a canvas to its
            // parent must then take it off the list at the next step.
            Assert.Equal([inner], RenderWorld.Of(host.Engine).UI.DrawOrder);
            outer.AddComponent<Canvas>();
            host.Step();
        }

        // The list must hold the outer canvas alone; the inner one would show up here if it still
        // counted as a root.
        Assert.Equal([outer.GetComponent<Canvas>()!], RenderWorld.Of(host.Engine).UI.DrawOrder);
    }

    [Fact]
    public void Anchored_elements_stay_pinned_to_their_corner_when_the_window_changes()
    {
        using var host = Hosts.Empty();
        var canvas = new SceneObject(host.Engine, "Canvas").AddComponent<Canvas>();
        // Scales by height alone, so changing the width leaves the scale at 1 and the numbers
        // below stay in pixels.
        canvas.MatchWidthOrHeight = 1;
        var corner = RectTransform.Create("Corner", canvas.Transform);
        corner.Place(new Vector2(1, 1), new Vector2(1, 1), new Vector2(100, 50), new Vector2(-10, -20));
        var band = RectTransform.Create("Band", canvas.Transform);
        // Runs along the bottom edge, 20 in from each side and 80 high.
        band.Stretch(new Vector2(0, 0), new Vector2(1, 0), new Vector2(20, 0), new Vector2(-20, 80));
        host.Step();
        Span<Vector3> corners = stackalloc Vector3[4];
        corner.GetWorldCorners(corners);
        // The canvas corner (1280, 720) plus the offset (-10, -20).
        Assert.Equal(new Vector3(1270, 700, 0), corners[2]);

        host.Engine.Screen.Width = 1000;
        host.Step();
        corner.GetWorldCorners(corners);
        Assert.Equal(new Vector3(990, 700, 0), corners[2]);
        // The stored offset is not rewritten when the window changes; the world corner moves
        // because its anchor does.
        Assert.Equal(new Vector2(-10, -20), corner.AnchoredPosition);
        // 1000 less 20 on each side.
        Assert.Equal(new Vector2(960, 80), band.Size);
        band.GetWorldCorners(corners);
        Assert.Equal(new Vector3(20, 0, 0), corners[0]);
    }

    [Fact]
    public void Nested_elements_keep_their_places_in_their_parents_when_the_window_changes()
    {
        using var host = Hosts.Empty();
        var canvas = new SceneObject(host.Engine, "Canvas").AddComponent<Canvas>();
        // Ties the scale to the height, which stays the same here, so the differences in width
        // carry straight over to the panel.
        canvas.MatchWidthOrHeight = 1;
        var panel = RectTransform.Create("Panel", canvas.Transform);
        panel.Stretch(new Vector2(0, 0), new Vector2(1, 1), new Vector2(100, 50), new Vector2(-100, -50));
        var badge = RectTransform.Create("Badge", panel.Transform);
        badge.Place(new Vector2(1, 1), new Vector2(1, 1), new Vector2(200, 100), new Vector2(-10, -10));
        var label = RectTransform.Create("Label", badge.Transform);
        label.Place(new Vector2(0, 0), new Vector2(0, 0), new Vector2(50, 20), new Vector2(5, 5));

        // Under a plain object an element lays out as a root of its own.
        var holder = new SceneObject(host.Engine, "Holder", panel.Transform);
        var loose = RectTransform.Create("Loose", holder.Transform);
        loose.Place(new Vector2(1, 1), new Vector2(0.5f, 0.5f), new Vector2(40, 40), new Vector2(3, 4));

        Span<Vector3> outer = stackalloc Vector3[4];
        Span<Vector3> middle = stackalloc Vector3[4];
        Span<Vector3> inner = stackalloc Vector3[4];
        // The first width is the starting one, then the window shrinks and grows, so the layout
        // must follow in both directions.
        foreach (var width in new[] { 1280, 1000, 1600 })
        {
            host.Engine.Screen.Width = width;
            host.Step();
            panel.GetWorldCorners(outer);
            badge.GetWorldCorners(middle);
            label.GetWorldCorners(inner);
            // The insets take 100 from each side and 50 from top and bottom: 720 - 100 = 620.
            Assert.Equal(new Vector2(width - 200, 620), panel.Size);
            // Compared with the parent's corner of the same pass, so an element laid out from its
            // parent's old place would fail here.
            Assert.Equal(outer[2] - new Vector3(10, 10, 0), middle[2]);
            Assert.Equal(middle[0] + new Vector3(5, 5, 0), inner[0]);
            // Although its anchor is (1, 1), the local position is just the anchored offset, and
            // it stays the same at all three widths.
            Assert.Equal(new Vector3(3, 4, 0), loose.Transform.LocalPosition);
        }
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(3, 2)]
    public void Tiny_or_empty_windows_give_finite_layouts(int width, int height)
    {
        using var host = Hosts.Empty();
        host.Engine.Screen.Width = width;
        host.Engine.Screen.Height = height;
        var canvas = new SceneObject(host.Engine, "Canvas").AddComponent<Canvas>();
        var child = RectTransform.Create("Child", canvas.Transform);
        // The insets take 100 off each axis, which can be more than there is, so the size must be
        // kept from going below zero.
        child.Stretch(Vector2.Zero, Vector2.One, new Vector2(50, 50), new Vector2(-50, -50));
        host.Step();
        // A scale of zero would turn the division of the window size by the scale into NaN or
        // infinity, and that would spread to the elements beneath.
        Assert.True(float.IsFinite(canvas.ScaleFactor) && canvas.ScaleFactor > 0);
        Assert.True(child.Size.X >= 0 && child.Size.Y >= 0);
        Assert.True(float.IsFinite(child.Transform.Position.X) && float.IsFinite(child.Transform.Position.Y));
    }

    [Fact]
    public void World_canvas_hit_test_goes_through_the_camera()
    {
        using var host = Hosts.Empty();
        var cameraObject = new SceneObject(host.Engine, "Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        var canvas = new SceneObject(host.Engine, "Bar").AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.WorldSpace;
        // Measured in world units here, so the canvas reaches from -1 to 1 across and from -0.5 to
        // 0.5 up.
        canvas.RectTransform.SizeDelta = new Vector2(2, 1);
        canvas.Transform.Position = new Vector3(0, 0, 10);
        host.Step();

        var centre = camera.WorldToScreenPoint(new Vector3(0, 0, 10));
        // A point straight ahead of the camera projects to the middle of the 1280 by 720 screen.
        Assert.Equal(640, centre.X, 2);
        Assert.Equal(360, centre.Y, 2);
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(canvas.RectTransform, new Vector2(centre.X, centre.Y), camera));
        // Half a unit beyond the right edge at the same depth, so it is in view but off the
        // canvas. The hit test has to convert the screen point back through the camera to tell the
        // two apart.
        var beside = camera.WorldToScreenPoint(new Vector3(1.5f, 0, 10));
        Assert.True(beside.X > 640);
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(canvas.RectTransform, new Vector2(beside.X, beside.Y), camera));
    }

    /// <summary>
    /// NaN needs care of its own: comparisons with it are false, so an ordinary clamp would let it
    /// through. It has to end up as 0.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(7f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void Fill_amount_stays_within_zero_and_one(float value, float expected)
    {
        using var host = Hosts.Empty();
        var image = new SceneObject(host.Engine, "Image").AddComponent<Image>();
        image.FillAmount = value;
        // Read back without a step, so the limit is applied by the property and not by a later
        // layout or draw.
        Assert.Equal(expected, image.FillAmount);
    }
}
