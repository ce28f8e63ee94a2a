using Raylib_cs;
using EngineRenderTexture = ScrapHook.Platform.Rendering.RenderTexture;
using RaylibApi = Raylib_cs.Raylib;

namespace ScrapHook.Platform.Raylib.Rendering;

/// <summary>
/// The GPU side of engine render textures: a colour texture with a depth buffer, made on first use, sampled
/// smoothly and clamped at the edges, and freed once the engine texture is released.
/// </summary>
internal sealed class RenderTargetCache : IDisposable
{
    private readonly Dictionary<EngineRenderTexture, RenderTexture2D> _targets = new(ReferenceEqualityComparer.Instance);
    private readonly List<EngineRenderTexture> _released = new();

    public RenderTexture2D Get(EngineRenderTexture texture)
    {
        if (_targets.TryGetValue(texture, out var target))
        {
            return target;
        }
        target = RaylibApi.LoadRenderTexture(texture.Width, texture.Height);
        RaylibApi.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        RaylibApi.SetTextureWrap(target.Texture, TextureWrap.Clamp);
        _targets[texture] = target;
        return target;
    }

    /// <summary>Frees the GPU side of every released engine render texture; once a frame.</summary>
    public void Sweep()
    {
        foreach (var texture in _targets.Keys)
        {
            if (texture.IsReleased)
            {
                _released.Add(texture);
            }
        }
        foreach (var texture in _released)
        {
            RaylibApi.UnloadRenderTexture(_targets[texture]);
            _targets.Remove(texture);
        }
        _released.Clear();
    }

    public void Dispose()
    {
        foreach (var target in _targets.Values)
        {
            RaylibApi.UnloadRenderTexture(target);
        }
        _targets.Clear();
    }
}
