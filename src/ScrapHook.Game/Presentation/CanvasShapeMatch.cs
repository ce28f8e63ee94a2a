using ScrapHook.Platform.Scenes;
using ScrapHook.Platform.UI;

namespace ScrapHook.Game.Presentation;

/// <summary>
/// Scales a screen canvas by the window's height when it is at least as wide as the reference layout and by its
/// width when it is narrower, so a layout authored at 1280x720 keeps its whole width on a portrait window and its
/// whole height on a wide one.
/// </summary>
public sealed class CanvasShapeMatch : Behaviour
{
    public Canvas? canvas;

    protected override void Update()
    {
        if (!canvas.IsAlive())
        {
            return;
        }

        var screen = Engine.Screen;
        var reference = canvas!.ReferenceResolution;
        var wide = screen.Height > 0 && screen.Width * reference.Y >= screen.Height * reference.X;
        var match = wide ? 1f : 0f;
        if (canvas.MatchWidthOrHeight != match)
        {
            canvas.MatchWidthOrHeight = match;
        }
    }
}
