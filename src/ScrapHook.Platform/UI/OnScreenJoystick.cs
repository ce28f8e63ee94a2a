using System.Numerics;
using ScrapHook.Platform.Input;
using ScrapHook.Platform.Scenes;

namespace ScrapHook.Platform.UI;

/// <summary>
/// A floating on-screen stick. It appears where the primary pointer (the first touch, or the left mouse button)
/// goes down and reports how far the pointer has been dragged from there, up to <see cref="radius"/> pixels for
/// full deflection. The keyboard (WASD, arrows) and a gamepad's left stick deflect the same stick, and while they
/// do the stick counts as held, so the game can be steered without a pointer.
/// The state is worked out once per frame from the sampled input, the first time anything reads it.
/// </summary>
public sealed class OnScreenJoystick : Behaviour
{
    /// <summary>Drag distance in screen pixels that gives full deflection.</summary>
    public float radius = 90f;

    /// <summary>Gamepad stick deflection below this length counts as centred.</summary>
    public float gamepadDeadZone = 0.2f;

    /// <summary>Where the stick is drawn while only keys or the gamepad hold it, as a fraction of the screen.</summary>
    public Vector2 restingAnchor = new(0.5f, 0.2f);

    private int refreshedFrame = -1;
    private bool pointerWasHeld;
    private Vector2 center;
    private Vector2 direction;
    private bool pointerHeld;
    private bool deviceHeld;

    /// <summary>Deflection to the right, -1..1.</summary>
    public float Horizontal
    {
        get
        {
            Refresh();
            return direction.X;
        }
    }

    /// <summary>Deflection upward on the screen, -1..1.</summary>
    public float Vertical
    {
        get
        {
            Refresh();
            return direction.Y;
        }
    }

    /// <summary>The deflection as a 2-vector of length at most 1.</summary>
    public Vector2 Direction
    {
        get
        {
            Refresh();
            return direction;
        }
    }

    /// <summary>The primary pointer is held, or the keys or the gamepad deflect the stick.</summary>
    public bool IsHeld
    {
        get
        {
            Refresh();
            return pointerHeld || deviceHeld;
        }
    }

    /// <summary>The stick's centre on the screen, in pixels (origin bottom left, y up).</summary>
    public Vector2 Center
    {
        get
        {
            Refresh();
            return center;
        }
    }

    /// <summary>The knob's position on the screen, in pixels.</summary>
    public Vector2 KnobPosition
    {
        get
        {
            Refresh();
            return center + (direction * radius);
        }
    }

    /// <summary>The first touch, or else the left mouse button, is down in this frame.</summary>
    public static bool IsPrimaryPointerHeld(InputState input) => TryGetPrimaryPointer(input, out _);

    protected internal override void Update() => Refresh();

    private void Refresh()
    {
        var frame = Engine.Time.FrameCount;
        if (frame == refreshedFrame)
        {
            return;
        }

        refreshedFrame = frame;
        var input = Engine.Input;
        var device = DeviceDeflection(input);
        deviceHeld = device != Vector2.Zero;
        pointerHeld = TryGetPrimaryPointer(input, out var pointer);

        if (pointerHeld)
        {
            // The stick floats: it is centred wherever the pointer went down.
            if (!pointerWasHeld)
            {
                center = pointer;
            }

            direction = radius > 0f ? ClampLength((pointer - center) / radius) : Vector2.Zero;
        }
        else
        {
            center = new Vector2(Engine.Screen.Width * restingAnchor.X, Engine.Screen.Height * restingAnchor.Y);
            direction = device;
        }

        pointerWasHeld = pointerHeld;
    }

    private static bool TryGetPrimaryPointer(InputState input, out Vector2 position)
    {
        if (input.TouchCount > 0)
        {
            var touch = input.GetTouch(0);
            position = touch.Position;
            return touch.Phase is not (TouchPhase.Ended or TouchPhase.Canceled);
        }

        position = input.MousePosition;
        return input.GetMouseButton(MouseButton.Left);
    }

    private Vector2 DeviceDeflection(InputState input)
    {
        var keys = new Vector2(
            Axis(input, Key.D, Key.Right) - Axis(input, Key.A, Key.Left),
            Axis(input, Key.W, Key.Up) - Axis(input, Key.S, Key.Down));
        var stick = input.GamepadLeftStick;
        if (stick.Length() < gamepadDeadZone)
        {
            stick = Vector2.Zero;
        }

        return ClampLength(keys + stick);
    }

    private static float Axis(InputState input, Key a, Key b) => input.GetKey(a) || input.GetKey(b) ? 1f : 0f;

    private static Vector2 ClampLength(Vector2 value)
    {
        var length = value.Length();
        return length > 1f ? value / length : value;
    }
}
