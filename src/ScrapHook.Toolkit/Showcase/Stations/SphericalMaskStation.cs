/*
 * Places five cubes drawn with the masked shader in a row and adds a mask object that travels
 * along them. The cubes and the mask hold no reference to each other. Both are children of the
 * station's stage, so cube positions and sweep positions are measured along the same local x axis.
 */
using System.Numerics;
using ScrapHook.Platform.Mathematics;
using ScrapHook.Platform.Rendering;
using ScrapHook.Platform.Scenes;
using ScrapHook.Toolkit.Util;

namespace ScrapHook.Toolkit.Showcase.Stations;

/// <summary>A sphere published to every shader: the mask-aware cubes show colour only inside it.</summary>
public sealed class SphericalMaskStation : IToolkitStation
{
    public string Title => "SphericalMaskController";

    public string Hint => "A moving sphere: mask-aware cubes show colour inside it, grey outside.";

    public void Build(ToolkitStationArea area)
    {
        var colors = new[]
        {
            new Color(0.95f, 0.3f, 0.25f), new Color(1f, 0.7f, 0.2f), new Color(0.3f, 0.8f, 0.35f),
            new Color(0.25f, 0.6f, 0.95f), new Color(0.7f, 0.4f, 0.9f),
        };
        for (var i = 0; i < colors.Length; i++)
        {
            var cube = EffectStationKit.Cube(area.Stage, "Masked" + i, colors[i], new Vector3(-4.4f + i * 2.2f, 0f, 0f), 1.4f,
                Shader.MaskedLit);
            cube.SceneObject.AddComponent<StationSpin>();
        }
        var mask = new SceneObject(area.Engine, "Mask", area.Stage);
        mask.AddComponent<SphericalMaskController>(m =>
        {
            m.radius = 1.6f;
            m.softness = 1f;
        });
        mask.AddComponent<MaskSweep>();
    }
}

/// <summary>Moves the mask back and forth along the row of cubes.</summary>
public sealed class MaskSweep : Behaviour
{
    public float reach = 4.5f;
    public float secondsPerSweep = 4f;

    protected override void Update()
    {
        // One full sine period, there and back, lasts secondsPerSweep. With 4 s the mask is at 0
        // at the start, 4.5 after 1 s, 0 after 2 s and -4.5 after 3 s, just beyond the outer cubes
        // at 4.4 and -4.4.
        var x = reach * MathF.Sin(Time.TimeSinceLevelLoad * MathF.Tau / secondsPerSweep);
        Transform.LocalPosition = new Vector3(x, 0f, 0f);
    }
}
