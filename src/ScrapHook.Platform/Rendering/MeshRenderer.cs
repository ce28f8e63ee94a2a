using ScrapHook.Platform.Scenes;

namespace ScrapHook.Platform.Rendering;

/// <summary>Draws <see cref="Mesh"/> with the object's transform; every material draws the whole mesh.</summary>
public sealed class MeshRenderer : Renderer
{
    public Mesh? Mesh { get; set; }

    protected internal override void Awake() => RenderWorld.Of(Engine).MeshRenderers.Add(this);

    protected internal override void OnDestroy() => RenderWorld.Remove(RenderWorld.Of(Engine).MeshRenderers, this);
}
