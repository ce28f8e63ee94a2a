using ScrapHook.Platform.Mathematics;

namespace ScrapHook.Platform.Rendering;

/// <summary>
/// An image the renderer samples: either a file under the assets folder (loaded by the backend on first use) or
/// pixels made in code, or the picture of a <see cref="RenderTexture"/>. A file that cannot be read is logged once by the backend and drawn as flat white, so the
/// material colour still shows. A texture shared between scenes and threads is read-only (<see cref="IsReadOnly"/>):
/// its settings and <see cref="MarkChanged"/> throw, and its pixels are only read.
/// </summary>
public sealed class Texture
{
    private Texture(string name, string? path, int width, int height, Color[]? pixels)
    {
        Name = name;
        Path = path;
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public string Name { get; }

    /// <summary>Path relative to the assets folder, or null for pixels made in code.</summary>
    public string? Path { get; }

    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>Row-major pixels, bottom row first; null for file textures.</summary>
    public Color[]? Pixels { get; }

    /// <summary>Counts pixel edits; the backend re-uploads when it changes.</summary>
    public int Version { get; private set; }

    /// <summary>Sample between pixels (true) or take the nearest pixel (false).</summary>
    public bool Smooth
    {
        get => smooth;
        set
        {
            ThrowIfReadOnly();
            smooth = value;
        }
    }

    private bool smooth = true;

    /// <summary>Repeat the image when uv leaves 0..1 (used by tiled floors).</summary>
    public bool Repeat
    {
        get => repeat;
        set
        {
            ThrowIfReadOnly();
            repeat = value;
        }
    }

    private bool repeat = true;

    /// <summary>Set once the texture is shared: nothing may change it from then on.</summary>
    public bool IsReadOnly { get; private set; }

    /// <summary>Makes the texture read-only for good, so it can be shared between scenes, engines and threads.</summary>
    public void MakeReadOnly() => IsReadOnly = true;

    /// <summary>The render texture whose picture this texture shows, or null.</summary>
    public RenderTexture? RenderTarget { get; private init; }

    internal static Texture FromRenderTexture(RenderTexture target)
    {
        return new Texture(target.Name, null, target.Width, target.Height, null) { RenderTarget = target, Repeat = false };
    }

    public static Texture FromFile(string path)
    {
        return new Texture(System.IO.Path.GetFileNameWithoutExtension(path), path, 0, 0, null);
    }

    public static Texture FromPixels(string name, int width, int height, Color[] pixels)
    {
        ArgumentNullException.ThrowIfNull(pixels);
        if (width <= 0 || height <= 0 || pixels.Length != width * height)
        {
            throw new ArgumentException($"a {width}x{height} texture needs {width * height} pixels", nameof(pixels));
        }
        return new Texture(name, null, width, height, pixels);
    }

    /// <summary>Reported by the backend once a file texture is loaded.</summary>
    public void SetLoadedSize(int width, int height)
    {
        Width = width;
        Height = height;
    }

    public void MarkChanged()
    {
        ThrowIfReadOnly();
        Version++;
    }

    private void ThrowIfReadOnly()
    {
        if (IsReadOnly)
        {
            throw new InvalidOperationException($"the texture \"{Name}\" is shared and read-only");
        }
    }
}

/// <summary>A rectangle of a texture shown by a UI image; uv rect in 0..1 with y up.</summary>
public sealed class Sprite
{
    public Sprite(Texture texture, float uvX = 0, float uvY = 0, float uvWidth = 1, float uvHeight = 1)
    {
        Texture = texture ?? throw new ArgumentNullException(nameof(texture));
        UvX = uvX;
        UvY = uvY;
        UvWidth = uvWidth;
        UvHeight = uvHeight;
    }

    public Texture Texture { get; }
    public float UvX { get; }
    public float UvY { get; }
    public float UvWidth { get; }
    public float UvHeight { get; }
    public string Name => Texture.Name;
}
