/*
 * Tests how raw input events become the state that game code reads in a frame. Events are
 * collected as they come, and one sample per frame turns them into edges, held states, touch
 * phases and scroll. The pointer tests go through the host and record what a behaviour sees in
 * each Update; the others feed an InputState directly and call Sample themselves, each call
 * standing for a frame.
 */
using System.Numerics;
using ScrapHook.Platform.Input;
using ScrapHook.Platform.Scenes;
using ScrapHook.Platform.Tests.Support;

namespace ScrapHook.Platform.Tests.Input;

public class InputStateTests
{
    /// <summary>Writes what it sees each frame, the way game code reads input.</summary>
    private sealed class InputProbe : Behaviour
    {
        public List<string> Frames { get; } = [];

        protected override void Update()
        {
            var input = Engine.Input;
            var touch = input.TouchCount > 0 ? $"{input.GetTouch(0).Phase}@{input.GetTouch(0).Position.X}" : "none";
            // The edges are asked before the held state, because a button that went down in this
            // frame can read as held too, as keys do below.
            Frames.Add($"{(input.GetMouseButtonDown(MouseButton.Left) ? "down" : input.GetMouseButtonUp(MouseButton.Left) ? "up" : input.GetMouseButton(MouseButton.Left) ? "held" : "-")} {touch}");
        }
    }

    [Fact]
    public void Pointer_script_gives_pressed_held_released_and_touch_phases()
    {
        using var host = Hosts.Empty();
        var probe = new SceneObject(host.Engine, "probe").AddComponent<InputProbe>();
        host.Step(1);
        host.PointerDown(new Vector2(10, 20));
        host.Step(1);
        host.Step(1);
        host.PointerMove(new Vector2(30, 20));
        host.Step(1);
        // The button is up in the next frame, but the touch is still listed there as Ended at its
        // last position, 30, and is gone one frame later.
        host.PointerUp();
        host.Step(1);
        host.Step(1);
        Assert.Equal(["- none", "down Began@10", "held Stationary@10", "held Moved@30", "up Ended@30", "- none"], probe.Frames);
    }

    [Fact]
    public void A_tap_shorter_than_a_frame_is_still_seen()
    {
        using var host = Hosts.Empty();
        var probe = new SceneObject(host.Engine, "probe").AddComponent<InputProbe>();
        // Both events come before the first frame. The release is put off to the second frame, so
        // that game code sees a press and then a release.
        host.PointerDown(new Vector2(5, 5));
        host.PointerUp();
        host.Step(3);
        Assert.Equal(["down Began@5", "up Ended@5", "- none"], probe.Frames);
    }

    [Fact]
    public void Keys_have_edges_and_the_stick_is_clamped()
    {
        var input = new InputState();
        input.SetKey(Key.W, true);
        // Each axis is limited to -1..1 by itself: x falls from 3 to 1 while y keeps its -0.5.
        input.SetGamepadLeftStick(new Vector2(3f, -0.5f));
        input.Sample();
        Assert.True(input.GetKeyDown(Key.W));
        Assert.True(input.GetKey(Key.W));
        Assert.Equal(new Vector2(1f, -0.5f), input.GamepadLeftStick);
        // With no new event the edge is over after one sample, but the key stays held until it is
        // set to false.
        input.Sample();
        Assert.False(input.GetKeyDown(Key.W));
        Assert.True(input.GetKey(Key.W));
        input.SetKey(Key.W, false);
        input.Sample();
        Assert.True(input.GetKeyUp(Key.W));
        // A value that is no known key reads as not pressed instead of throwing.
        Assert.False(input.GetKey((Key)999));
    }

    [Fact]
    public void Scroll_counts_once_and_extra_fingers_are_ignored()
    {
        var input = new InputState();
        // Scrolls between two samples add up, here 1 + 2 = 3, and the next sample starts again
        // from zero.
        input.AddScroll(new Vector2(0, 1));
        input.AddScroll(new Vector2(0, 2));
        // Three contacts more than there are places for; they are dropped without an exception.
        for (var id = 0; id < InputState.MaxTouches + 3; id++)
        {
            input.SetContact(id, new Vector2(id, 0));
        }

        input.Sample();
        Assert.Equal(new Vector2(0, 3), input.ScrollDelta);
        Assert.Equal(InputState.MaxTouches, input.TouchCount);
        input.Sample();
        Assert.Equal(Vector2.Zero, input.ScrollDelta);
        Assert.Throws<ArgumentOutOfRangeException>(() => input.GetTouch(InputState.MaxTouches));
    }
}
