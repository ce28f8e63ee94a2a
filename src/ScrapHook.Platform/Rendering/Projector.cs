using ScrapHook.Platform.Scenes;

namespace ScrapHook.Platform.Rendering;

/// <summary>
/// Marks the ground below the object with a filled circle of radius <see cref="OrthographicSize"/> in the colour of
/// its material (a ring edge is drawn a little stronger). The circle lies flat at <see cref="GroundHeight"/>.
/// </summary>
public sealed class Projector : Behaviour
{
    public float OrthographicSize { get; set; } = 1f;
    public Material Material { get; set; } = new("Unlit") { Color = new Mathematics.Color(1, 1, 1, 0.35f) };

    /// <summary>World height of the marked ground; a hair above the floor so the mark does not flicker.</summary>
    public float GroundHeight { get; set; } = 0.03f;

    /// <summary>
    /// The ground the mark may cover, as (min x, min z, max x, max z) in world units; the part of the circle outside
    /// it is not drawn (a range marked near a wall stays on the floor). The default, an empty area, clips nothing.
    /// </summary>
    public System.Numerics.Vector4 ClipArea { get; set; }

    public bool IsVisible => Enabled && SceneObject.ActiveInHierarchy && !IsDestroyed;

    protected internal override void Awake() => RenderWorld.Of(Engine).Projectors.Add(this);

    protected internal override void OnDestroy() => RenderWorld.Remove(RenderWorld.Of(Engine).Projectors, this);
}
