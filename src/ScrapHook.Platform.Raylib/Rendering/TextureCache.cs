using Raylib_cs;
using EngineTexture = ScrapHook.Platform.Rendering.Texture;
using RaylibApi = Raylib_cs.Raylib;

namespace ScrapHook.Platform.Raylib.Rendering;

/// <summary>
/// GPU copies of engine textures, made on first use. A file that cannot be loaded is logged once and drawn as
/// flat white, so the material's colour still shows. Each copy knows whether all its pixels are opaque.
/// </summary>
internal sealed unsafe class TextureCache : IDisposable
{
    private readonly Dictionary<EngineTexture, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly string _assetsRoot;
    private readonly Action<string> _log;

    public TextureCache(string assetsRoot, Action<string> log)
    {
        _assetsRoot = assetsRoot;
        _log = log;
        var white = RaylibApi.GenImageColor(1, 1, Color.White);
        White = RaylibApi.LoadTextureFromImage(white);
        RaylibApi.UnloadImage(white);
    }

    public Texture2D White { get; }

    /// <summary>Render textures, which materials and images can show like any texture.</summary>
    public RenderTargetCache Targets { get; } = new();

    /// <summary>True when every pixel of <paramref name="texture"/> (as last uploaded by <see cref="Get"/>) is opaque, so
    /// blending it over the picture changes nothing; pictures drawn by cameras are never taken for opaque.</summary>
    public bool IsOpaque(EngineTexture? texture) =>
        texture is null || (texture.RenderTarget is null && _entries.TryGetValue(texture, out var entry) && entry.Opaque);

    public Texture2D Get(EngineTexture? texture)
    {
        if (texture is null)
        {
            return White;
        }
        if (texture.RenderTarget is { } target)
        {
            return target.IsReleased ? White : Targets.Get(target).Texture;
        }
        if (_entries.TryGetValue(texture, out var entry) && entry.Version == texture.Version)
        {
            return entry.Texture;
        }
        if (entry.Owned)
        {
            RaylibApi.UnloadTexture(entry.Texture);
        }
        entry = texture.Path is null ? FromPixels(texture) : FromFile(texture);
        _entries[texture] = entry;
        return entry.Texture;
    }

    private Entry FromFile(EngineTexture texture)
    {
        var path = Path.Combine(_assetsRoot, texture.Path!);
        if (File.Exists(path))
        {
            var image = RaylibApi.LoadImage(path);
            var opaque = IsOpaque(image);
            var loaded = Upload(ref image, texture);
            RaylibApi.UnloadImage(image);
            if (loaded.Id != 0)
            {
                texture.SetLoadedSize(loaded.Width, loaded.Height);
                return new Entry(loaded, texture.Version, true, opaque);
            }
        }
        _log($"Textures: cannot load \"{path}\"; drawing flat colour instead");
        return new Entry(White, texture.Version, false, true);
    }

    private static Entry FromPixels(EngineTexture texture)
    {
        var pixels = texture.Pixels!;
        var width = texture.Width;
        var height = texture.Height;
        var image = RaylibApi.GenImageColor(width, height, Color.White);
        var data = (Color*)image.Data;
        for (var y = 0; y < height; y++)
        {
            // Engine rows run bottom-up; image rows top-down.
            var source = (height - 1 - y) * width;
            for (var x = 0; x < width; x++)
            {
                data[y * width + x] = RaylibConvert.ToRaylib(pixels[source + x]);
            }
        }
        var opaque = IsOpaque(image);
        var gpu = Upload(ref image, texture);
        RaylibApi.UnloadImage(image);
        return new Entry(gpu, texture.Version, true, opaque);
    }

    // Formats without alpha are opaque; 8-bit RGBA is looked through; any other is taken for see-through.
    private static bool IsOpaque(Image image)
    {
        if (image.Data == null)
        {
            return false;
        }
        switch (image.Format)
        {
            case PixelFormat.UncompressedGrayscale or PixelFormat.UncompressedR5G6B5 or PixelFormat.UncompressedR8G8B8:
                return true;
            case PixelFormat.UncompressedR8G8B8A8:
                var pixels = (Color*)image.Data;
                var count = image.Width * image.Height;
                for (var i = 0; i < count; i++)
                {
                    if (pixels[i].A != 255)
                    {
                        return false;
                    }
                }
                return true;
            default:
                return false;
        }
    }

    // A smooth texture's smaller levels are made on the processor and uploaded with it: a software rasteriser
    // (Mesa's llvmpipe) made them with a first-use pass that stalled the first frame by about 0.1 s per texture.
    // Making them grows the image's pixel block in place, so the caller frees the image it gets back.
    private static Texture2D Upload(ref Image image, EngineTexture texture)
    {
        if (image.Data == null)
        {
            return default;
        }
        if (texture.Smooth)
        {
            RaylibApi.ImageMipmaps(ref image);
        }
        var gpu = RaylibApi.LoadTextureFromImage(image);
        if (gpu.Id != 0)
        {
            Configure(gpu, texture);
        }
        return gpu;
    }

    private static void Configure(Texture2D gpu, EngineTexture texture)
    {
        if (texture.Smooth)
        {
            RaylibApi.SetTextureFilter(gpu, TextureFilter.Trilinear);
        }
        else
        {
            RaylibApi.SetTextureFilter(gpu, TextureFilter.Point);
        }
        RaylibApi.SetTextureWrap(gpu, texture.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values)
        {
            if (entry.Owned)
            {
                RaylibApi.UnloadTexture(entry.Texture);
            }
        }
        _entries.Clear();
        Targets.Dispose();
        RaylibApi.UnloadTexture(White);
    }

    private readonly record struct Entry(Texture2D Texture, int Version, bool Owned, bool Opaque);
}
