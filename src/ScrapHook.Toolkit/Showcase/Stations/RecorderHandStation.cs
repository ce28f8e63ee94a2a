using System.Numerics;
using ScrapHook.Platform.Scenes;
using ScrapHook.Toolkit.Util;

namespace ScrapHook.Toolkit.Showcase.Stations;

/// <summary>The recording hand over everything.</summary>
public sealed class RecorderHandStation : IToolkitStation
{
    public string Title => "RecorderHand";

    public string Hint => "A hand follows the pointer. Y hide, F glide, M follow, T / I points, P swing.";

    public void Build(ToolkitStationArea area)
    {
        area.Stage.SceneObject.AddComponent<RecorderHand>();
        area.AddLabel("Keys", "Mouse button: the hand presses.\nT here, I there, then P: it swings between them.", 16f,
            Vector2.Zero, Vector2.One);
    }
}
