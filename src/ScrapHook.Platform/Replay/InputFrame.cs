using System.Numerics;
using ScrapHook.Platform.Input;

namespace ScrapHook.Platform.Replay;

/// <summary>
/// Everything a frame took from outside the engine: its real delta, the window's size and focus, and the sampled
/// input (keys and buttons held, pointer, scroll, stick, the touches with their phases). One instance is reused
/// frame after frame, so recording and playing allocate nothing.
/// </summary>
public sealed class InputFrame
{
    public static readonly int KeyCount = Enum.GetValues<Key>().Length;
    public const int ButtonCount = 3;

    public float Delta;
    public int ScreenWidth;
    public int ScreenHeight;
    public bool HasFocus;
    public readonly bool[] Keys = new bool[KeyCount];
    public readonly bool[] Buttons = new bool[ButtonCount];
    public bool GamepadConnected;
    public Vector2 Pointer;
    public Vector2 Scroll;
    public Vector2 Stick;
    public int TouchCount;
    public readonly Touch[] Touches = new Touch[InputState.MaxTouches];

    /// <summary>The touches of the frame before, kept while a frame is read (its moves follow from them).</summary>
    internal readonly Touch[] PreviousTouches = new Touch[InputState.MaxTouches];

    public void CopyFrom(InputFrame other)
    {
        Delta = other.Delta;
        ScreenWidth = other.ScreenWidth;
        ScreenHeight = other.ScreenHeight;
        HasFocus = other.HasFocus;
        other.Keys.CopyTo(Keys, 0);
        other.Buttons.CopyTo(Buttons, 0);
        GamepadConnected = other.GamepadConnected;
        Pointer = other.Pointer;
        Scroll = other.Scroll;
        Stick = other.Stick;
        TouchCount = other.TouchCount;
        other.Touches.CopyTo(Touches, 0);
    }

    /// <summary>Nothing held, nothing touched; the delta and the window are left as they are.</summary>
    public void ClearInput()
    {
        Array.Clear(Keys);
        Array.Clear(Buttons);
        Scroll = Vector2.Zero;
        Stick = Vector2.Zero;
        TouchCount = 0;
    }
}
