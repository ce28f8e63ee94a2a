/*
 * Checks how an on-screen joystick turns pointer, key and gamepad input into a direction of at
 * most length 1. A fresh headless host and stick are made for each test. Input set on the host
 * reaches the stick at the next Step, so the tests step after each change before reading the
 * stick.
 */
using System.Numerics;
using ScrapHook.Platform.Hosting;
using ScrapHook.Platform.Input;
using ScrapHook.Platform.Scenes;
using ScrapHook.Platform.UI;

namespace ScrapHook.Platform.Tests.UI;

public sealed class OnScreenJoystickTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly OnScreenJoystick stick;

    public OnScreenJoystickTests()
    {
        host.Engine.MakeCurrent();
        stick = new SceneObject(host.Engine, "Stick").AddComponent<OnScreenJoystick>();
        // With a radius of 100, a drag of 50 pixels is a deflection of 0.5.
        stick.radius = 100f;
        // Steps once so the stick is up and running before the first input arrives.
        host.Step();
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void The_stick_floats_to_where_the_pointer_goes_down_and_reports_the_drag_clamped_to_full_deflection()
    {
        Assert.False(stick.IsHeld);

        host.PointerDown(new Vector2(300f, 200f));
        host.Step();
        Assert.True(stick.IsHeld);
        Assert.Equal(new Vector2(300f, 200f), stick.Center);
        // The press sets the centre under the pointer, so there is no deflection until the pointer
        // moves.
        Assert.Equal(Vector2.Zero, stick.Direction);

        host.PointerMove(new Vector2(350f, 200f));
        host.Step();
        Assert.Equal(0.5f, stick.Horizontal, 5);
        Assert.Equal(0f, stick.Vertical, 5);

        // Beyond the radius the knob stays on the rim: length 1, same direction.
        host.PointerMove(new Vector2(300f, 600f));
        host.Step();
        Assert.Equal(0f, stick.Horizontal, 5);
        Assert.Equal(1f, stick.Vertical, 5);
        // The pointer is 400 above the centre, but the knob stops one radius away, at 200 + 100.
        // Vertical values grow upwards.
        Assert.Equal(new Vector2(300f, 300f), stick.KnobPosition);

        host.PointerUp();
        host.Step();
        Assert.False(stick.IsHeld);
        Assert.Equal(Vector2.Zero, stick.Direction);

        // A new press starts a new stick where it lands.
        host.PointerDown(new Vector2(40f, 50f));
        host.Step();
        host.PointerMove(new Vector2(40f, 0f));
        host.Step();
        Assert.Equal(new Vector2(40f, 50f), stick.Center);
        // Measured from the new centre: 50 below it is half the radius. The centre stays at the
        // press point while the pointer moves.
        Assert.Equal(-0.5f, stick.Vertical, 5);
    }

    /// <summary>
    /// Two keys at right angles give a diagonal of length 1, so each part is 1/√2, about 0.707. Two
    /// keys for the same direction do not add up beyond 1.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.W }, 0f, 1f)]
    [InlineData(new[] { Key.Up }, 0f, 1f)]
    [InlineData(new[] { Key.S }, 0f, -1f)]
    [InlineData(new[] { Key.Down }, 0f, -1f)]
    [InlineData(new[] { Key.A }, -1f, 0f)]
    [InlineData(new[] { Key.Left }, -1f, 0f)]
    [InlineData(new[] { Key.D }, 1f, 0f)]
    [InlineData(new[] { Key.Right }, 1f, 0f)]
    [InlineData(new[] { Key.W, Key.D }, 0.70710677f, 0.70710677f)]
    [InlineData(new[] { Key.Up, Key.W }, 0f, 1f)]
    public void Keys_deflect_the_stick_and_count_as_holding_it(Key[] keys, float horizontal, float vertical)
    {
        foreach (var key in keys)
        {
            host.KeyDown(key);
        }

        host.Step();

        Assert.True(stick.IsHeld);
        Assert.Equal(horizontal, stick.Horizontal, 5);
        Assert.Equal(vertical, stick.Vertical, 5);
        // Keys make the stick held without counting as a pointer, so the two checks differ here.
        Assert.False(OnScreenJoystick.IsPrimaryPointerHeld(host.Input));

        foreach (var key in keys)
        {
            host.KeyUp(key);
        }

        host.Step();
        Assert.False(stick.IsHeld);
    }

    /// <summary>
    /// The first row passes through unchanged. The second has a length of about 0.14 and falls in
    /// the dead zone, so it gives zero and does not hold the stick. The third is about 1.41 long
    /// and is cut to length 1.
    /// </summary>
    [Theory]
    [InlineData(0.6f, -0.3f, true, 0.6f, -0.3f)]
    [InlineData(0.1f, 0.1f, false, 0f, 0f)]
    [InlineData(1f, 1f, true, 0.70710677f, 0.70710677f)]
    public void The_gamepad_left_stick_deflects_the_stick_outside_its_dead_zone(
        float x, float y, bool held, float horizontal, float vertical)
    {
        host.Input.SetGamepadLeftStick(new Vector2(x, y));
        host.Step();

        Assert.Equal(held, stick.IsHeld);
        Assert.Equal(horizontal, stick.Horizontal, 5);
        Assert.Equal(vertical, stick.Vertical, 5);
    }

    [Fact]
    public void A_held_pointer_wins_over_the_keys()
    {
        host.KeyDown(Key.A);
        host.PointerDown(new Vector2(100f, 100f));
        host.Step();
        host.PointerMove(new Vector2(100f, 150f));
        host.Step();

        // The held key alone would give -1 here, so zero shows that the keys are left out and not
        // mixed in.
        Assert.Equal(0f, stick.Horizontal, 5);
        Assert.Equal(0.5f, stick.Vertical, 5);
        Assert.True(OnScreenJoystick.IsPrimaryPointerHeld(host.Input));
    }
}
