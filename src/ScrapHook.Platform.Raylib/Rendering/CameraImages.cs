using Raylib_cs;
using ScrapHook.Platform.Rendering;
using EngineCamera = ScrapHook.Platform.Rendering.Camera;
using EngineRenderTexture = ScrapHook.Platform.Rendering.RenderTexture;
using RaylibApi = Raylib_cs.Raylib;

namespace ScrapHook.Platform.Raylib.Rendering;

/// <summary>
/// Cameras that do not draw straight to the window: one with a target texture, or with enabled image effects.
/// Such a camera draws into a picture of its own; the effects then rework it in component order, and the result
/// goes to the window, or upright (top row first, like any texture) into the target texture.
/// </summary>
internal sealed class CameraImages : IDisposable
{
    private readonly RenderTargetCache _targets;
    private readonly Action<string> _log;
    private readonly Dictionary<EngineCamera, EngineRenderTexture> _views = new(ReferenceEqualityComparer.Instance);
    private readonly List<EngineCamera> _gone = new();
    private readonly List<ImageEffect> _found = new();
    private readonly List<ImageEffect> _effects = new();

    public CameraImages(RenderTargetCache targets, Action<string> log)
    {
        _targets = targets;
        _log = log;
        Graphics = new GpuGraphics(targets, log);
    }

    public GpuGraphics Graphics { get; }

    /// <summary>Starts the camera's own picture and answers true, or false when it draws straight to the window.</summary>
    public bool Begin(EngineCamera camera, int screenWidth, int screenHeight)
    {
        _effects.Clear();
        _found.Clear();
        camera.SceneObject.GetComponents(_found);
        foreach (var effect in _found)
        {
            if (effect.IsActiveAndEnabled && !effect.IsDestroyed)
            {
                _effects.Add(effect);
            }
        }
        _found.Clear();
        if (camera.TargetTexture is null && _effects.Count == 0)
        {
            return false;
        }
        var scale = _effects.Count > 0 && float.IsFinite(camera.ImageEffectScale) ? Math.Clamp(camera.ImageEffectScale, 0.1f, 1f) : 1f;
        var width = Math.Max(1, (int)MathF.Round((camera.TargetTexture?.Width ?? screenWidth) * scale));
        var height = Math.Max(1, (int)MathF.Round((camera.TargetTexture?.Height ?? screenHeight) * scale));
        if (!_views.TryGetValue(camera, out var view) || view.Width != width || view.Height != height)
        {
            view?.Release();
            view = new EngineRenderTexture(width, height, 24, "CameraView");
            _views[camera] = view;
        }
        RaylibApi.BeginTextureMode(_targets.Get(view));
        RaylibApi.ClearBackground(RaylibConvert.ToRaylib(camera.BackgroundColor with { a = 1 }));
        return true;
    }

    public void End(EngineCamera camera, int screenWidth, int screenHeight)
    {
        RaylibApi.EndTextureMode();
        var view = _views[camera];
        var picture = view;
        foreach (var effect in _effects)
        {
            var next = Graphics.GetTemporary(view.Width, view.Height);
            try
            {
                effect.OnRenderImage(Graphics, picture, next);
            }
            catch (Exception e)
            {
                _log($"Renderer: image effect {effect.GetType().Name} failed and is turned off: {e.Message}");
                effect.Enabled = false;
                RaylibApi.EndShaderMode();
                RaylibApi.EndTextureMode();
                Graphics.Blit(picture, next);
            }
            if (!ReferenceEquals(picture, view))
            {
                Graphics.ReleaseTemporary(picture);
            }
            picture = next;
        }
        _effects.Clear();
        if (camera.TargetTexture is { } target)
        {
            Graphics.Blit(picture, target, new System.Numerics.Vector2(1, -1), new System.Numerics.Vector2(0, 1));
        }
        else
        {
            Graphics.Present(picture, screenWidth, screenHeight);
        }
        if (!ReferenceEquals(picture, view))
        {
            Graphics.ReleaseTemporary(picture);
        }
    }

    /// <summary>After the frame's cameras: temporaries come back, and the pictures of cameras gone are freed.</summary>
    public void EndFrame()
    {
        Graphics.EndFrame();
        foreach (var camera in _views.Keys)
        {
            if (camera.IsDestroyed)
            {
                _gone.Add(camera);
            }
        }
        foreach (var camera in _gone)
        {
            _views[camera].Release();
            _views.Remove(camera);
        }
        _gone.Clear();
        _targets.Sweep();
    }

    public void Dispose()
    {
        Graphics.Dispose();
    }
}
