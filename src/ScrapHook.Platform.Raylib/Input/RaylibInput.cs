using System.Numerics;
using Raylib_cs;
using ScrapHook.Platform.Input;
using EngineKey = ScrapHook.Platform.Input.Key;
using EngineMouseButton = ScrapHook.Platform.Input.MouseButton;
using RaylibApi = Raylib_cs.Raylib;

namespace ScrapHook.Platform.Raylib.Input;

/// <summary>
/// Copies the window's input into the engine's <see cref="InputState"/> once per frame: the mouse is finger 0
/// (left button held = finger down, a tap let go before the frame = down for one frame), keys by the engine's key
/// table (a key let go before the frame still counts as down for one), and the first gamepad's left stick.
/// Positions are converted to the engine's convention: pixels from the bottom left, y up.
/// </summary>
internal sealed class RaylibInput
{
    /// <summary>Stick travel below this reads as centred, so a worn pad does not creep.</summary>
    public const float StickDeadZone = 0.15f;

    private const int MouseFingerId = 0;

    private static readonly (EngineKey Key, KeyboardKey Raylib)[] KeyTable = BuildKeyTable();
    private static readonly Dictionary<KeyboardKey, EngineKey> EngineKeys = BuildEngineKeys();

    private bool _fingerDown;

    public void Sample(InputState input, int screenHeight)
    {
        var mouse = RaylibApi.GetMousePosition();
        var pointer = new Vector2(mouse.X, screenHeight - mouse.Y);
        input.SetPointer(pointer);
        input.AddScroll(RaylibApi.GetMouseWheelMoveV());
        var held = RaylibApi.IsMouseButtonDown(Raylib_cs.MouseButton.Left);
        // A press let go again before this frame (seen only through the hook) is a tap: down this frame, up the next.
        var tapped = MousePressHook.TakePress(0) && !held;
        if (tapped)
        {
            input.SetMouseButton(EngineMouseButton.Left, true);
        }
        input.SetMouseButton(EngineMouseButton.Left, held);
        input.SetMouseButton(EngineMouseButton.Right, RaylibApi.IsMouseButtonDown(Raylib_cs.MouseButton.Right));
        input.SetMouseButton(EngineMouseButton.Middle, RaylibApi.IsMouseButtonDown(Raylib_cs.MouseButton.Middle));

        if (held || tapped)
        {
            input.SetContact(MouseFingerId, pointer);
        }
        if (!held && (_fingerDown || tapped))
        {
            input.ReleaseContact(MouseFingerId);
        }
        _fingerDown = held;

        // The window's queue keeps every press, even of a key let go again before this frame: such a key still
        // counts as down for one frame.
        for (var pressed = RaylibApi.GetKeyPressed(); pressed != 0; pressed = RaylibApi.GetKeyPressed())
        {
            if (EngineKeys.TryGetValue((KeyboardKey)pressed, out var key))
            {
                input.SetKey(key, true);
            }
        }
        foreach (var (key, raylib) in KeyTable)
        {
            input.SetKey(key, RaylibApi.IsKeyDown(raylib));
        }

        var stick = Vector2.Zero;
        input.IsGamepadConnected = RaylibApi.IsGamepadAvailable(0);
        if (input.IsGamepadConnected)
        {
            // The pad reports y down; the engine's stick has y up.
            stick = new Vector2(RaylibApi.GetGamepadAxisMovement(0, GamepadAxis.LeftX),
                -RaylibApi.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
            if (stick.Length() < StickDeadZone)
            {
                stick = Vector2.Zero;
            }
        }
        input.SetGamepadLeftStick(stick);
    }

    /// <summary>Plays the game's latest rumble request on the first gamepad, if one is connected.</summary>
    public void PlayRumble(InputState input)
    {
        if (input.TakeGamepadRumble(out var seconds, out var strength) && RaylibApi.IsGamepadAvailable(0))
        {
            RaylibApi.SetGamepadVibration(0, strength, strength, seconds);
        }
    }

    private static Dictionary<KeyboardKey, EngineKey> BuildEngineKeys()
    {
        var keys = new Dictionary<KeyboardKey, EngineKey>();
        foreach (var (key, raylib) in KeyTable)
        {
            keys[raylib] = key;
        }
        return keys;
    }

    private static (EngineKey, KeyboardKey)[] BuildKeyTable()
    {
        var table = new List<(EngineKey, KeyboardKey)>();
        for (var k = EngineKey.A; k <= EngineKey.Z; k++)
        {
            table.Add((k, KeyboardKey.A + (k - EngineKey.A)));
        }
        for (var k = EngineKey.Alpha0; k <= EngineKey.Alpha9; k++)
        {
            table.Add((k, KeyboardKey.Zero + (k - EngineKey.Alpha0)));
        }
        for (var k = EngineKey.F1; k <= EngineKey.F12; k++)
        {
            table.Add((k, KeyboardKey.F1 + (k - EngineKey.F1)));
        }
        table.AddRange([
            (EngineKey.Space, KeyboardKey.Space), (EngineKey.Enter, KeyboardKey.Enter),
            (EngineKey.Escape, KeyboardKey.Escape), (EngineKey.Backspace, KeyboardKey.Backspace),
            (EngineKey.Tab, KeyboardKey.Tab), (EngineKey.LeftShift, KeyboardKey.LeftShift),
            (EngineKey.RightShift, KeyboardKey.RightShift), (EngineKey.LeftControl, KeyboardKey.LeftControl),
            (EngineKey.RightControl, KeyboardKey.RightControl), (EngineKey.LeftAlt, KeyboardKey.LeftAlt),
            (EngineKey.RightAlt, KeyboardKey.RightAlt), (EngineKey.Up, KeyboardKey.Up),
            (EngineKey.Down, KeyboardKey.Down), (EngineKey.Left, KeyboardKey.Left), (EngineKey.Right, KeyboardKey.Right),
        ]);
        return [.. table];
    }
}
