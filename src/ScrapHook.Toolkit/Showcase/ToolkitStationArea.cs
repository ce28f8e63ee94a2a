using System.Numerics;
using ScrapHook.Platform;
using ScrapHook.Platform.Mathematics;
using ScrapHook.Platform.Scenes;
using ScrapHook.Platform.UI;

namespace ScrapHook.Toolkit.Showcase;

/// <summary>
/// What a station builds in: the free part of its panel for UI, and a stage in the world that the scene keeps
/// behind that part of the panel, whatever the window's size.
/// </summary>
public sealed class ToolkitStationArea
{
    /// <summary>World units across the content part of a panel, on the stage and at the world origin alike.</summary>
    public const float StageWidth = 12f;

    private readonly ToolkitLayout layout;

    internal ToolkitStationArea(Engine engine, RectTransform content, Transform stage, ToolkitLayout layout)
    {
        Engine = engine;
        Content = content;
        Stage = stage;
        this.layout = layout;
    }

    public Engine Engine { get; }

    /// <summary>The panel below its heading and hint, in canvas units.</summary>
    public RectTransform Content { get; }

    /// <summary>A root in the world whose origin shows at the centre of <see cref="Content"/>, <see cref="StageWidth"/>
    /// units across it; the camera looks along +z, so x is right and y up on the panel.</summary>
    public Transform Stage { get; }

    /// <summary>
    /// Shows the world origin behind this panel, for components that place objects at fixed world positions: the
    /// camera moves so that this station's stage sits at the origin. One station of the scene may claim it.
    /// </summary>
    public void ClaimWorldOrigin() => layout.ClaimOrigin(this);

    /// <summary>A label in the content, between the given fractions of its width and height.</summary>
    public Text AddLabel(string name, string content, float fontSize, Vector2 anchorMin, Vector2 anchorMax,
        TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var rect = RectTransform.Create(name, Content.Transform);
        rect.Stretch(anchorMin, anchorMax, Vector2.Zero, Vector2.Zero);
        var label = rect.SceneObject.AddComponent<Text>();
        label.Content = content;
        label.FontSize = fontSize;
        label.Color = ToolkitScene.TextColor;
        label.Alignment = alignment;
        label.WordWrap = true;
        label.RichText = false;
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>A flat-coloured box in the content, between the given fractions of its width and height.</summary>
    public Image AddBox(string name, Color color, Vector2 anchorMin, Vector2 anchorMax)
    {
        var rect = RectTransform.Create(name, Content.Transform);
        rect.Stretch(anchorMin, anchorMax, Vector2.Zero, Vector2.Zero);
        var image = rect.SceneObject.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = false;
        return image;
    }
}
