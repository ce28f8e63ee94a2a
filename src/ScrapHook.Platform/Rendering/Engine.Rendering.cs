using ScrapHook.Platform.Rendering;

namespace ScrapHook.Platform;

public sealed partial class Engine
{
    /// <summary>What the renderer, UI and effects read, and the particle, trail and UI work of each frame.</summary>
    public RenderWorld Render { get; }
}
