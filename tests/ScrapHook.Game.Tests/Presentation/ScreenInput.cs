using System.Numerics;
using ScrapHook.Platform.Input;
using ScrapHook.Platform.Scenes;
using ScrapHook.Platform.UI;

namespace ScrapHook.Game.Tests.Presentation;

/// <summary>Clicks on the screens the way a player's finger does, and finds their buttons by name.</summary>
internal static class ScreenInput
{
    // The centre of a UI element in screen pixels, where a click lands on it.
    public static Vector2 CentreOf(Component element)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        element.GetComponent<RectTransform>()!.GetWorldCorners(corners);
        var centre = (corners[0] + corners[2]) * 0.5f;
        return new Vector2(centre.X, centre.Y);
    }

    public static void Click(LevelHost level, Component element) => ClickAt(level, CentreOf(element));

    public static void ClickAt(LevelHost level, Vector2 point)
    {
        level.Host.PointerDown(point);
        level.Step();
        level.Host.PointerUp();
        level.Step();
    }

    /// <summary>A key pressed in one frame and let go in the next.</summary>
    public static void Press(LevelHost level, Key key)
    {
        level.Host.KeyDown(key);
        level.Step();
        level.Host.KeyUp(key);
        level.Step();
    }

    public static Button ButtonNamed(SceneObject panel, string name)
    {
        var buttons = new List<Button>();
        panel.GetComponentsInChildren(buttons, includeInactive: true);
        return buttons.Single(button => button.Name == name);
    }
}
