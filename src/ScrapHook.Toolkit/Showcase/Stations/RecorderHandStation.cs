/*
 * Adds a RecorderHand to the stage object and leaves the pointer following and the keys named in
 * the hint to that component.
 */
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
    }
}
