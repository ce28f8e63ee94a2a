/*
 * Shows a six-point line being drawn bit by bit, and replays it on a key. Build puts a LineRestart
 * on the stage and calls Draw once; each L press calls Draw again, which replaces the whole line
 * object instead of rewinding it.
 */
using System.Numerics;
using ScrapHook.Platform.Input;
using ScrapHook.Platform.Mathematics;
using ScrapHook.Platform.Rendering;
using ScrapHook.Platform.Scenes;
using ScrapHook.Toolkit.Util;

namespace ScrapHook.Toolkit.Showcase.Stations;

/// <summary>A zigzag drawn progressively, one segment a second.</summary>
public sealed class LineGrowthStation : IToolkitStation
{
    public string Title => "AnimateLineRendererPoints";

    public string Hint => "The line grows one segment a second from its first point. L: again.";

    public void Build(ToolkitStationArea area)
    {
        var restart = area.Stage.SceneObject.AddComponent<LineRestart>();
        // Has to come before Draw, which parents the new line to this transform.
        restart.stage = area.Stage;
        restart.Draw();
    }
}

/// <summary>Makes the growing line, and makes it anew on L.</summary>
public sealed class LineRestart : Behaviour
{
    private static readonly Vector3[] Zigzag =
        [new(-4.5f, -1.5f, 0f), new(-2.5f, 1.5f, 0f), new(-0.5f, -1.5f, 0f), new(1.5f, 1.5f, 0f), new(3.5f, -1.5f, 0f), new(4.5f, 1f, 0f)];

    public Transform stage = null!;
    private SceneObject? line;

    protected override void Update()
    {
        if (Engine.Input.GetKeyDown(Key.L))
        {
            Draw();
        }
    }

    public void Draw()
    {
        // Removes the line of the last run, finished or not, so that runs do not pile up; on the
        // first call there is none.
        if (line.IsAlive())
        {
            Destroy(line!);
        }
        line = new SceneObject(Engine, "Zigzag", stage);
        var renderer = line.AddComponent<LineRenderer>();
        renderer.UseWorldSpace = false;
        renderer.StartWidth = renderer.EndWidth = 0.25f;
        renderer.StartColor = new Color(1f, 0.8f, 0.25f);
        renderer.EndColor = new Color(1f, 0.35f, 0.3f);
        // The points go in before the animating component is added, so it finds the full zigzag
        // whenever it first reads the renderer.
        renderer.SetPositions(Zigzag);
        line.AddComponent<AnimateLineRendererPoints>();
    }
}
