using System.Numerics;
using ScrapHook.Platform;
using ScrapHook.Platform.Hosting;
using ScrapHook.Platform.Scenes;
using ScrapHook.Platform.UI;

namespace ScrapHook.Toolkit.Tests.Widgets;

/// <summary>A headless engine with one 1280x720 overlay canvas, and helpers to hang elements on it.</summary>
internal sealed class WidgetScene : IDisposable
{
    public WidgetScene()
    {
        Host = new HeadlessHost();
        Engine.Screen.Width = 1280;
        Engine.Screen.Height = 720;
        Canvas = new SceneObject(Engine, "Canvas").AddComponent<Canvas>();
    }

    public HeadlessHost Host { get; }

    public Engine Engine => Host.Engine;

    public Canvas Canvas { get; }

    /// <summary>An element centred at <paramref name="anchored"/> from the middle of its parent.</summary>
    public RectTransform Element(string name, Vector2 anchored, Vector2 size, Transform? parent = null)
    {
        var rect = RectTransform.Create(name, parent ?? Canvas.Transform);
        rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), size, anchored);
        return rect;
    }

    public void Step(int frames = 1, float delta = 0.02f) => Host.Step(frames, delta);

    public void Dispose() => Host.Dispose();
}
