using ScrapHook.Platform.Mathematics;
using ScrapHook.Platform.Scenes;

namespace ScrapHook.Platform.Rendering;

/// <summary>
/// Draws a coloured rim around every mesh renderer of its object and its children: the renderer draws each mesh a
/// little enlarged, inside out, behind the mesh itself. Added with its defaults it gives a white rim.
/// </summary>
public sealed class Outline : Behaviour
{
    public Color OutlineColor { get; set; } = Color.White;

    /// <summary>How far the rim reaches past the mesh, as a fraction of the mesh's size.</summary>
    public float OutlineWidth { get; set; } = 0.08f;

    public bool IsVisible => Enabled && SceneObject.ActiveInHierarchy && !IsDestroyed;

    protected internal override void Awake() => RenderWorld.Of(Engine).Outlines.Add(this);

    protected internal override void OnDestroy() => RenderWorld.Remove(RenderWorld.Of(Engine).Outlines, this);
}
