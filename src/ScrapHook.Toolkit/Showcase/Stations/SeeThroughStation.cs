using System.Numerics;
using ScrapHook.Platform.Mathematics;
using ScrapHook.Platform.Physics;
using ScrapHook.Platform.Rendering;
using ScrapHook.Platform.Scenes;
using ScrapHook.Toolkit.Util;

namespace ScrapHook.Toolkit.Showcase.Stations;

/// <summary>A probe's trigger passing through a crate that turns see-through while the probe is inside.</summary>
public sealed class SeeThroughStation : IToolkitStation
{
    public string Title => "TransperentTrigger";

    public string Hint => "The crate fades to a fifth while the sliding probe's trigger is in it.";

    public void Build(ToolkitStationArea area)
    {
        var crate = EffectStationKit.Cube(area.Stage, "Crate", new Color(0.78f, 0.55f, 0.3f), Vector3.Zero, 2.4f);
        crate.SceneObject.AddComponent<BoxCollider>().size = Vector3.One;
        crate.SceneObject.AddComponent<StationFade>(f =>
        {
            f.RenderersToMakeTransparent.Add(crate);
            f.AlphaTransitionDuration = 0.3f;
        });

        var probe = EffectStationKit.Cube(area.Stage, "Probe", new Color(0.3f, 0.9f, 1f), new Vector3(-4f, 0f, 2f), 0.5f, "Unlit");
        probe.SceneObject.AddComponent<Rigidbody>().isKinematic = true;
        // Deep along z, so it meets the crate standing in front of it.
        probe.SceneObject.AddComponent<BoxCollider>(c =>
        {
            c.isTrigger = true;
            c.size = new Vector3(1f, 1f, 10f);
        });
        probe.SceneObject.AddComponent<TransperentTrigger>();
        probe.SceneObject.AddComponent<ProbeSlide>();
    }
}

/// <summary>The crate's fade.</summary>
public sealed class StationFade : AbstractTranparentOnClose;

/// <summary>Slides the probe from side to side through the crate.</summary>
public sealed class ProbeSlide : Behaviour
{
    protected override void Update()
    {
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(4.5f * MathF.Sin(Time.TimeSinceLevelLoad * 0.9f), p.Y, p.Z);
    }
}
