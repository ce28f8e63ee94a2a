/*
 * Draws one texture over another or over the window as a single quad, optionally through the blur
 * shader, and lends out pooled textures for the steps in between. Each copy asks the target cache
 * for the Raylib textures behind the engine's, then Begin decides between blur and plain copy.
 * EndFrame advances the frame counter, takes back temporaries still lent out and ages idle ones.
 * The GL context must be alive from construction to Dispose, since the shader is loaded and
 * unloaded there.
 */
using System.Numerics;
using Raylib_cs;
using ScrapHook.Platform.Rendering;
using EngineMaterial = ScrapHook.Platform.Rendering.Material;
using EngineRenderTexture = ScrapHook.Platform.Rendering.RenderTexture;
using RaylibApi = Raylib_cs.Raylib;
using Shader = Raylib_cs.Shader;

namespace ScrapHook.Platform.Raylib.Rendering;

/// <summary>
/// Full-screen copies on the GPU for image effects and the capture queue, with a pool of temporary render textures.
/// Pictures keep the GPU's row order (bottom row first) from step to step; a temporary left unused for a few
/// seconds is freed.
/// </summary>
internal sealed class GpuGraphics : Graphics, IDisposable
{
    /// <summary>
    /// The test is strictly greater: a temporary handed out at frame 10 survives the EndFrame that
    /// reaches 190 and goes at 191.
    /// </summary>
    private const int IdleFramesBeforeFree = 180;

    private readonly RenderTargetCache _targets;
    private readonly Action<string> _log;
    private readonly List<Pooled> _pool = new();
    private readonly Shader _blur;
    private readonly int _blurDirection;
    private readonly ShaderProperties _blurProperties;
    private readonly HashSet<string> _unknownShaders = new(StringComparer.Ordinal);
    private int _frame;

    public GpuGraphics(RenderTargetCache targets, Action<string> log)
    {
        _targets = targets;
        _log = log;
        // A null vertex source selects Raylib's default vertex shader.
        _blur = RaylibApi.LoadShaderFromMemory(null, BlurShaderSource.Fragment);
        _blurDirection = RaylibApi.GetShaderLocation(_blur, "direction");
        _blurProperties = new ShaderProperties(_blur, ("_BlurSize", PropertyKind.Float, Vector4.UnitX));
    }

    public ShaderGlobals? Globals { get; set; }

    /// <summary>
    /// Any depth above zero is matched against 24, so a request for 16 can reuse a 24-bit texture.
    /// A reused texture is not cleared and still holds its last user's picture, so the caller must
    /// overwrite all of it.
    /// </summary>
    public override EngineRenderTexture GetTemporary(int width, int height, int depth = 0)
    {
        for (var i = 0; i < _pool.Count; i++)
        {
            var pooled = _pool[i];
            if (!pooled.InUse && pooled.Texture.Width == width && pooled.Texture.Height == height
                && pooled.Texture.Depth == (depth > 0 ? 24 : 0))
            {
                _pool[i] = pooled with { InUse = true, LastUsed = _frame };
                return pooled.Texture;
            }
        }
        var texture = new EngineRenderTexture(Math.Max(1, width), Math.Max(1, height), depth, "Temporary");
        _pool.Add(new Pooled(texture, true, _frame));
        return texture;
    }

    /// <summary>
    /// Only marks the entry free, so a later request in the same frame may get the same texture.
    /// LastUsed keeps the frame it was handed out, and a texture that is not in the pool is
    /// ignored.
    /// </summary>
    public override void ReleaseTemporary(EngineRenderTexture texture)
    {
        for (var i = 0; i < _pool.Count; i++)
        {
            if (ReferenceEquals(_pool[i].Texture, texture))
            {
                _pool[i] = _pool[i] with { InUse = false };
                return;
            }
        }
    }

    public override void Blit(EngineRenderTexture source, EngineRenderTexture destination, EngineMaterial? material = null, int pass = -1)
    {
        // Both lookups come before texture mode begins, so whatever the cache does to supply a
        // texture happens outside it.
        var target = _targets.Get(destination);
        var picture = _targets.Get(source).Texture;
        RaylibApi.BeginTextureMode(target);
        var shaded = material is not null && Begin(material, pass, source);
        Quad(picture, destination.Width, destination.Height, Vector2.One, Vector2.Zero);
        if (shaded)
        {
            // Leaving shader mode flushes the queued quad while the blur is still active. Without
            // a started shader there is nothing to end.
            RaylibApi.EndShaderMode();
        }
        RaylibApi.EndTextureMode();
    }

    /// <summary>A plain copy sampled at uv × scale + offset.</summary>
    public void Blit(EngineRenderTexture source, EngineRenderTexture destination, Vector2 scale, Vector2 offset)
    {
        var target = _targets.Get(destination);
        var picture = _targets.Get(source).Texture;
        RaylibApi.BeginTextureMode(target);
        Quad(picture, destination.Width, destination.Height, scale, offset);
        RaylibApi.EndTextureMode();
    }

    /// <summary>Draws the picture over the whole window (between BeginDrawing and EndDrawing).</summary>
    public void Present(EngineRenderTexture source, int width, int height)
    {
        Quad(_targets.Get(source).Texture, width, height, Vector2.One, Vector2.Zero);
        // The quad is only queued until this flush, so the source must not change or be freed
        // before it.
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>Ends the frame: every temporary is free again, and long-idle ones are released.</summary>
    public void EndFrame()
    {
        _frame++;
        // Runs backwards so that RemoveAt does not shift entries still to be visited.
        for (var i = _pool.Count - 1; i >= 0; i--)
        {
            var pooled = _pool[i];
            if (pooled.InUse)
            {
                _pool[i] = pooled with { InUse = false };
            }
            else if (_frame - pooled.LastUsed > IdleFramesBeforeFree)
            {
                pooled.Texture.Release();
                _pool.RemoveAt(i);
            }
        }
    }

    private bool Begin(EngineMaterial material, int pass, EngineRenderTexture source)
    {
        if (!string.Equals(material.ShaderName, ScrapHook.Platform.Rendering.Shader.GaussianBlur, StringComparison.Ordinal))
        {
            if (_unknownShaders.Add(material.ShaderName))
            {
                _log($"Renderer: no full-screen program for shader \"{material.ShaderName}\"; copying unchanged");
            }
            return false;
        }
        RaylibApi.BeginShaderMode(_blur);
        // The step is one source texel along one axis: for 640 x 360, pass 1 gives (0, 1/360) and
        // any other pass, the default -1 included, gives (1/640, 0).
        var direction = pass == 1 ? new Vector2(0, 1f / source.Height) : new Vector2(1f / source.Width, 0);
        RaylibApi.SetShaderValue(_blur, _blurDirection, direction, ShaderUniformDataType.Vec2);
        _blurProperties.Apply(material, Globals);
        return true;
    }

    // A quad over a width x height target whose corners sample the picture at uv × scale + offset, uv (0, 0) being
    // the picture's bottom left. Raylib's 2D projection has y down, and the GPU stores rows bottom first.
    private static void Quad(Texture2D picture, int width, int height, Vector2 scale, Vector2 offset)
    {
        var u0 = offset.X;
        var u1 = scale.X + offset.X;
        // Target y = 0 is the top edge, so it takes the higher v. Scale (1, -1) with offset (0, 1)
        // gives 0 at the top and 1 at the bottom, which turns the picture upside down.
        var vTop = scale.Y + offset.Y;
        var vBottom = offset.Y;
        Rlgl.SetTexture(picture.Id);
        // Must precede Begin: it flushes a batch without room for four more vertices, so the quad
        // is not split.
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.TexCoord2f(u0, vTop);
        Rlgl.Vertex2f(0, 0);
        Rlgl.TexCoord2f(u0, vBottom);
        Rlgl.Vertex2f(0, height);
        Rlgl.TexCoord2f(u1, vBottom);
        Rlgl.Vertex2f(width, height);
        Rlgl.TexCoord2f(u1, vTop);
        Rlgl.Vertex2f(width, 0);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public void Dispose()
    {
        RaylibApi.UnloadShader(_blur);
        foreach (var pooled in _pool)
        {
            pooled.Texture.Release();
        }
        _pool.Clear();
    }

    /// <summary>
    /// An immutable value, so a change must be written back to its list slot.
    /// </summary>
    private readonly record struct Pooled(EngineRenderTexture Texture, bool InUse, int LastUsed);
}
