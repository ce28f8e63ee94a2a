using ScrapHook.Platform.Mathematics;
using ScrapHook.Platform.Scenes;

namespace ScrapHook.Platform.Rendering;

/// <summary>
/// A directional light shining along the object's forward axis. The renderer uses the first enabled one; the
/// scene's ambient and fog live on <see cref="RenderWorld"/>.
/// </summary>
public sealed class Light : Behaviour
{
    public Color Color { get; set; } = new(1f, 0.96f, 0.88f);
    public float Intensity { get; set; } = 1f;

    protected internal override void Awake() => RenderWorld.Of(Engine).Lights.Add(this);

    protected internal override void OnDestroy() => RenderWorld.Remove(RenderWorld.Of(Engine).Lights, this);
}
