using System.Numerics;
using ScrapHook.Platform.Mathematics;
using ScrapHook.Platform.UI;
using ScrapHook.Toolkit.Util;

namespace ScrapHook.Toolkit.Showcase.Stations;

/// <summary>Pressable parts the widget stations share: a rounded button with a label that pops when pressed.</summary>
internal static class StationControls
{
    public static readonly Color ButtonColor = new(0.32f, 0.52f, 0.86f);

    /// <summary>A button under <paramref name="parent"/> centred at <paramref name="anchored"/>, with a press animation.</summary>
    public static Button AddButton(RectTransform parent, string name, string caption, Vector2 anchored, Vector2 size,
        float fontSize = 18f)
    {
        var rect = RectTransform.Create(name, parent.Transform);
        rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), size, anchored);
        var image = rect.SceneObject.AddComponent<Image>();
        image.Color = ButtonColor;
        image.CornerRadius = MathF.Min(size.X, size.Y) * 0.3f;
        var button = rect.SceneObject.AddComponent<Button>();
        rect.SceneObject.AddComponent<ButtonPopAnim>();
        var labelRect = RectTransform.Create("Label", rect.Transform);
        labelRect.Stretch(Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var label = labelRect.SceneObject.AddComponent<Text>();
        label.Content = caption;
        label.FontSize = fontSize;
        label.Bold = true;
        label.Color = ToolkitScene.TextColor;
        label.Alignment = TextAnchor.MiddleCenter;
        label.RaycastTarget = false;
        return button;
    }
}
