using System.Numerics;
using ScrapHook.Platform.Mathematics;
using ScrapHook.Platform.Scenes;
using ScrapHook.Toolkit.Util;

namespace ScrapHook.Toolkit.Showcase.Stations;

/// <summary>A ballistic path shown in the debug overlay.</summary>
public sealed class TrajectoryStation : IToolkitStation
{
    public string Title => "TrajectoryPreview";

    public string Hint => "F3 shows the debug overlay: the throw's path as 50 spheres.";

    public void Build(ToolkitStationArea area)
    {
        var thrower = EffectStationKit.Cube(area.Stage, "Thrower", new Color(0.85f, 0.85f, 0.9f), new Vector3(-4f, -1.5f, 0f), 0.6f);
        // The default throw (20, 20) m/s leaves the panel; a gentler one keeps the path in view.
        thrower.SceneObject.AddComponent<TrajectoryPreview>(t => t.initialVelocity = new Vector3(9f, 7f, 0f));
    }
}
