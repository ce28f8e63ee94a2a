/*
 * Checks which UI element receives a press, drag or release, and what a button makes of them. Each
 * test builds boxes on a canvas and steps the host once to lay them out. It then sets pointer or
 * touch input and steps again, because events are delivered during a step. The screen is 1280 by
 * 720, so an element at the canvas centre lies under (640, 360).
 */
using System.Numerics;
using ScrapHook.Platform.Hosting;
using ScrapHook.Platform.Rendering;
using ScrapHook.Platform.Scenes;
using ScrapHook.Platform.Tests.Support;
using ScrapHook.Platform.UI;

namespace ScrapHook.Platform.Tests.UI;

public class PointerDeliveryTests
{
    /// <summary>
    /// Logs each event with its pointer id, such as "down0", so one list shows the order, the
    /// number of calls and the finger.
    /// </summary>
    private sealed class Recorder : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
    {
        public List<string> Calls { get; } = new();

        public void OnPointerDown(PointerEventData eventData) => Calls.Add($"down{eventData.PointerId}");

        public void OnDrag(PointerEventData eventData) => Calls.Add($"drag{eventData.PointerId}");

        public void OnPointerUp(PointerEventData eventData) => Calls.Add($"up{eventData.PointerId}");
    }

    /// <summary>
    /// The caller owns the returned host and has to dispose of it, which the tests do through a
    /// using declaration on the discard-named local.
    /// </summary>
    private static (HeadlessHost Host, Canvas Canvas) Screen()
    {
        var host = Hosts.Empty();
        var canvas = new SceneObject(host.Engine, "Canvas").AddComponent<Canvas>();
        return (host, canvas);
    }

    /// <summary>
    /// Anchor and pivot are both in the middle, so the position is an offset from the parent's
    /// centre. The image gives the pointer something to hit; handlers are added to the same object
    /// by the caller.
    /// </summary>
    private static Image Box(Transform parent, string name, Vector2 anchoredCentre, Vector2 size)
    {
        var rect = RectTransform.Create(name, parent);
        rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), size, anchoredCentre);
        return rect.SceneObject.AddComponent<Image>();
    }

    [Fact]
    public void Press_and_release_over_a_button_clicks_once_and_outside_it_does_not()
    {
        var (host, canvas) = Screen();
        using var _ = host;
        // Covers 540 to 740 across and 310 to 410 up, so (640, 360) is inside and (100, 100) is
        // outside.
        var button = Box(canvas.Transform, "Button", Vector2.Zero, new Vector2(200, 100)).SceneObject.AddComponent<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        // Without this step the button would not be laid out when the first press arrives.
        host.Step();

        host.PointerDown(new Vector2(640, 360));
        host.Step();
        Assert.True(button.IsPressed);
        host.PointerUp();
        host.Step();
        Assert.Equal(1, clicks);
        Assert.False(button.IsPressed);

        // Pressed on the button but released elsewhere: no click.
        host.PointerDown(new Vector2(640, 360));
        host.Step();
        host.PointerMove(new Vector2(100, 100));
        host.Step();
        host.PointerUp();
        host.Step();
        // The count is unchanged from the first click, so a release off the button ends the press
        // without a click.
        Assert.Equal(1, clicks);

        // Not interactable: presses do nothing.
        button.Interactable = false;
        host.PointerDown(new Vector2(640, 360));
        host.Step();
        host.PointerUp();
        host.Step();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void The_top_most_target_takes_the_press_and_handlers_are_found_up_the_parents()
    {
        var (host, canvas) = Screen();
        using var _ = host;
        var lower = Box(canvas.Transform, "Lower", Vector2.Zero, new Vector2(300, 300)).SceneObject.AddComponent<Recorder>();
        // Added after Lower under the same canvas, so it lies above it where the two overlap.
        var upperParent = Box(canvas.Transform, "UpperParent", Vector2.Zero, new Vector2(100, 100));
        var upper = upperParent.SceneObject.AddComponent<Recorder>();
        // Has an image but no handler. It is hit first, and the events go up to the recorder on
        // its parent.
        var child = Box(upperParent.Transform, "Child", Vector2.Zero, new Vector2(50, 50));
        host.Step();

        host.PointerDown(new Vector2(640, 360));
        host.Step();
        // Still inside the child, which reaches from 615 to 665 across, and far enough from the
        // press to count as a drag.
        host.PointerMove(new Vector2(650, 365));
        host.Step();
        host.PointerUp();
        host.Step();
        Assert.Equal(["down0", "drag0", "up0"], upper.Calls);
        Assert.Empty(lower.Calls);
        // The raycast returns the graphic that was hit, not the object whose handler takes the
        // event.
        Assert.Same(child, RenderWorld.Of(host.Engine).UI.RaycastTopMost(new Vector2(640, 360)));

        // A graphic that does not catch presses lets them through to what is below.
        upperParent.RaycastTarget = false;
        // Both have to be switched off, since either one alone would still catch the press and
        // pass it to the upper recorder.
        child.RaycastTarget = false;
        host.PointerDown(new Vector2(640, 360));
        host.Step();
        host.PointerUp();
        host.Step();
        Assert.Equal(["down0", "up0"], lower.Calls);
    }

    [Fact]
    public void Canvas_group_that_does_not_block_raycasts_and_a_higher_canvas_decide_the_target()
    {
        var (host, canvas) = Screen();
        using var _ = host;
        var below = Box(canvas.Transform, "Below", Vector2.Zero, new Vector2(100, 100)).SceneObject.AddComponent<Recorder>();
        var overlay = new SceneObject(host.Engine, "Overlay").AddComponent<Canvas>();
        // Higher than the first canvas, whose order is left at its default, so Cover wins although
        // both boxes fill the same place.
        overlay.SortingOrder = 5;
        var cover = Box(overlay.Transform, "Cover", Vector2.Zero, new Vector2(100, 100));
        var top = cover.SceneObject.AddComponent<Recorder>();
        host.Step();

        host.PointerDown(new Vector2(640, 360));
        host.Step();
        host.PointerUp();
        host.Step();
        Assert.Equal(["down0", "up0"], top.Calls);
        Assert.Empty(below.Calls);

        // The group sits on the canvas object and applies to the box beneath it, so the press
        // falls through to the lower canvas.
        overlay.SceneObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        host.PointerDown(new Vector2(640, 360));
        host.Step();
        host.PointerUp();
        host.Step();
        Assert.Equal(["down0", "up0"], below.Calls);
    }

    [Fact]
    public void Each_finger_keeps_its_own_target_and_id()
    {
        var (host, canvas) = Screen();
        using var _ = host;
        var left = Box(canvas.Transform, "Left", new Vector2(-300, 0), new Vector2(100, 100)).SceneObject.AddComponent<Recorder>();
        var right = Box(canvas.Transform, "Right", new Vector2(300, 0), new Vector2(100, 100)).SceneObject.AddComponent<Recorder>();
        host.Step();

        // With offsets of 300 from the centre at 640, the boxes are centred on 340 and 940, so
        // each contact starts on its own box.
        host.Input.SetContact(3, new Vector2(340, 360));
        host.Input.SetContact(7, new Vector2(940, 360));
        host.Step();
        // Moves one finger by 20, still on its box. The other stays still and must not get a drag.
        host.Input.SetContact(7, new Vector2(960, 360));
        host.Step();
        host.Input.ReleaseContact(3);
        host.Input.ReleaseContact(7);
        host.Step();
        // Both fingers lift in the same step, yet each release goes to the box where that finger
        // went down.
        Assert.Equal(["down3", "up3"], left.Calls);
        Assert.Equal(["down7", "drag7", "up7"], right.Calls);
    }
}
