namespace ScrapHook.Platform.Rendering;

/// <summary>
/// A picture the renderer draws into instead of the window: a camera's target, a step of a full-screen effect, a
/// capture. The size is fixed when it is made; the backend makes the GPU side on first use and frees it after
/// <see cref="Release"/>. <see cref="Texture"/> shows it on a material or a UI image.
/// </summary>
public sealed class RenderTexture
{
    public RenderTexture(int width, int height, int depth = 24, string name = "RenderTexture")
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"a render texture of {width}x{height} has no pixels");
        }
        Width = width;
        Height = height;
        Depth = depth > 0 ? 24 : 0;
        Name = name;
        Texture = Texture.FromRenderTexture(this);
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Bits of the depth buffer: 0 (none, enough for copies and effects) or 24.</summary>
    public int Depth { get; }

    /// <summary>The picture as a texture for materials and images; drawn flat white once released.</summary>
    public Texture Texture { get; }

    public bool IsReleased { get; private set; }

    public void Release() => IsReleased = true;
}
