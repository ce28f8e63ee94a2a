using System.Numerics;
using ScrapHook.Platform;

namespace ScrapHook.Desktop;

/// <summary>
/// A press-and-drag played through the engine's input as if by a finger: a tap at the bottom centre of the window
/// (where the start controls sit), then a finger held near the centre and dragged round a circle, then released.
/// </summary>
internal static class ScriptedInput
{
    private const int Finger = 0;

    public static void PressAndDrag(Engine engine, float seconds)
    {
        var input = engine.Input;
        var width = engine.Screen.Width;
        var height = engine.Screen.Height;
        if (seconds >= 0.5f && seconds < 0.7f)
        {
            input.SetContact(Finger, new Vector2(width * 0.5f, height * 0.1f));
            input.SetMouseButton(Platform.Input.MouseButton.Left, true);
        }
        else if (seconds >= 1.0f && seconds < 2.6f)
        {
            var angle = (seconds - 1.0f) * 4f;
            var centre = new Vector2(width * 0.5f, height * 0.4f);
            input.SetContact(Finger, centre + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * height * 0.2f);
            input.SetMouseButton(Platform.Input.MouseButton.Left, true);
        }
        else
        {
            input.ReleaseContact(Finger);
            input.SetMouseButton(Platform.Input.MouseButton.Left, false);
        }
    }
}
