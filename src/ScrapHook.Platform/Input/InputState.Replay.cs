using ScrapHook.Platform.Replay;

namespace ScrapHook.Platform.Input;

/// <summary>The sampled picture of a frame, copied out for a recording and put back in its place on replay.</summary>
public sealed partial class InputState
{
    internal void CopySampled(InputFrame frame)
    {
        keysNow.AsSpan(0, InputFrame.KeyCount).CopyTo(frame.Keys);
        buttonsNow.AsSpan(0, InputFrame.ButtonCount).CopyTo(frame.Buttons);
        frame.GamepadConnected = IsGamepadConnected;
        frame.Pointer = MousePosition;
        frame.Scroll = ScrollDelta;
        frame.Stick = GamepadLeftStick;
        frame.TouchCount = TouchCount;
        touches.AsSpan(0, TouchCount).CopyTo(frame.Touches);
    }

    /// <summary>Replaces what <see cref="Sample"/> made of the raw state with <paramref name="frame"/>; the edges
    /// (pressed and released this frame) follow from the frame before, as they do when sampling.</summary>
    internal void ReplaceSampled(InputFrame frame)
    {
        frame.Keys.CopyTo(keysNow, 0);
        frame.Buttons.CopyTo(buttonsNow, 0);
        IsGamepadConnected = frame.GamepadConnected;
        MousePosition = frame.Pointer;
        ScrollDelta = frame.Scroll;
        GamepadLeftStick = frame.Stick;
        TouchCount = frame.TouchCount;
        frame.Touches.AsSpan(0, frame.TouchCount).CopyTo(touches);
    }
}
