/*
 * Runs a block endlessly round a closed loop of waypoints, and separately paints a small render
 * texture on a key. Build draws the loop as a line with dots from PathRunner.Waypoints, the same
 * array the runner travels, so the drawing and the motion stay in step. PathRunner keeps itself
 * going: StartLap starts a tween, whose completion calls OnLap, which counts the lap and calls
 * StartLap again. SwatchPainter shares nothing with the runner and owns the texture it is given.
 */
using System.Globalization;
using System.Numerics;
using ScrapHook.Platform.Mathematics;
using ScrapHook.Platform.Rendering;
using ScrapHook.Platform.Scenes;
using ScrapHook.Platform.Tweening;
using ScrapHook.Platform.UI;
using ScrapHook.Toolkit.Util;

namespace ScrapHook.Toolkit.Showcase.Stations;

/// <summary>Moving on a Bézier path: a block laps a loop of waypoints, turning along the path.</summary>
public sealed class PathStation : IToolkitStation
{
    public string Title => "Extensions";

    public string Hint => "MoveOnPath: the block laps the dots on a Bézier path, turning along it.  X: SetRenderTextureColor paints the swatch.";

    public void Build(ToolkitStationArea area)
    {
        var engine = area.Engine;
        // One mesh and one material serve all the dots, so a change to either shows on every dot.
        var dotMesh = Mesh.CreateSphere(0.14f);
        var dotMaterial = new Material { Color = new Color(0.75f, 0.8f, 0.95f) };
        var line = area.Stage.SceneObject.AddComponent<LineRenderer>();
        // The waypoints are stage coordinates, like the dots' local positions below, so line and
        // dots stay together wherever the stage sits.
        line.UseWorldSpace = false;
        line.Loop = true;
        line.StartWidth = line.EndWidth = 0.05f;
        line.StartColor = line.EndColor = new Color(0.6f, 0.66f, 0.85f, 0.6f);
        line.SharedMaterial = new Material("Unlit") { Color = Color.White };
        line.PositionCount = PathRunner.Waypoints.Length;
        for (int i = 0; i < PathRunner.Waypoints.Length; i++)
        {
            line.SetPosition(i, PathRunner.Waypoints[i]);
            var dot = new SceneObject(engine, "Waypoint", area.Stage);
            dot.Transform.LocalPosition = PathRunner.Waypoints[i];
            dot.AddComponent<MeshRenderer>(r =>
            {
                r.Mesh = dotMesh;
                r.SharedMaterial = dotMaterial;
            });
        }

        var runner = new SceneObject(engine, "Runner", area.Stage);
        // The last waypoint is also the last point in each lap's list, so the first lap sets out
        // from the same place as later ones.
        runner.Transform.LocalPosition = PathRunner.Waypoints[^1];
        var body = new SceneObject(engine, "Body", runner.Transform);
        body.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = Mesh.CreateBox(new Vector3(0.7f, 0.45f, 1.3f));
            r.SharedMaterial = new Material { Color = new Color(1f, 0.6f, 0.2f) };
        });
        var nose = new SceneObject(engine, "Nose", runner.Transform);
        // The body reaches to z 0.65 and the nose spans 0.60 to 0.90, so it sticks out in front
        // and shows which way the block faces.
        nose.Transform.LocalPosition = new Vector3(0f, 0.1f, 0.75f);
        nose.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = Mesh.CreateBox(new Vector3(0.4f, 0.3f, 0.3f));
            r.SharedMaterial = new Material { Color = new Color(0.95f, 0.95f, 1f) };
        });
        var mover = runner.AddComponent<PathRunner>();
        mover.stage = area.Stage;
        mover.lapText = area.AddLabel("Laps", "", 16f, Vector2.Zero, new Vector2(1f, 0.16f));

        var swatch = area.AddBox("Swatch", Color.White, new Vector2(0.9f, 0f), new Vector2(1f, 0.16f));
        var texture = new RenderTexture(16, 16, 0, "Swatch");
        swatch.Sprite = new Sprite(texture.Texture);
        swatch.PreserveAspect = true;
        var painter = swatch.SceneObject.AddComponent<SwatchPainter>();
        painter.texture = texture;
    }
}

/// <summary>Sends its object round the waypoints with <see cref="Extensions.MoveOnPath"/>, lap after lap.</summary>
public sealed class PathRunner : Behaviour
{
    public const float LapSeconds = 4f;

    /// <summary>A loop on a plane tipped toward the camera, so the block is seen from above as it turns.</summary>
    public static readonly Vector3[] Waypoints = Loop();

    public Transform stage = null!;
    public Text lapText = null!;

    /// <summary>
    /// Refilled for each lap, with room for all the waypoints from the start so that it does not
    /// have to grow.
    /// </summary>
    private readonly List<Vector3> worldPoints = new(Waypoints.Length);
    private Action lapDone = null!;
    private int laps;

    protected override void Start()
    {
        // Stored once, so that laps reuse one delegate, and set before StartLap, which passes it
        // on.
        lapDone = OnLap;
        ShowLaps();
        StartLap();
    }

    private void StartLap()
    {
        worldPoints.Clear();
        foreach (var point in Waypoints)
            worldPoints.Add(stage.TransformPoint(point));
        // The points were converted to world space just above, on each lap, so a stage that has
        // moved is followed from the next lap on. Linear easing avoids a slowdown at the seam
        // between laps.
        Transform.MoveOnPath(worldPoints, LapSeconds, lapDone).SetEase(Ease.Linear);
    }

    private void OnLap()
    {
        // The tween may finish after this behaviour is destroyed; returning here ends the chain
        // instead of starting another lap on a dead object.
        if (!this.IsAlive())
            return;
        laps++;
        ShowLaps();
        StartLap();
    }

    private void ShowLaps() => lapText.Content = string.Create(CultureInfo.InvariantCulture, $"laps: {laps}");

    /// <summary>
    /// Places twelve points 30 degrees apart on a squeezed ellipse, then tips them about the x
    /// axis. The first point is not repeated at the end, since the line closes itself through Loop.
    /// </summary>
    private static Vector3[] Loop()
    {
        const int Count = 12;
        var tilt = MathX.Euler(-70f, 0f, 0f);
        var points = new Vector3[Count];
        for (int i = 0; i < Count; i++)
        {
            float angle = MathF.PI * 2f * i / Count;
            // The last factor runs from 1.25 at the sides to 0.75 at the middle, flattening the
            // long edges. At i = 3 the angle is 90 degrees, so x is 0 and z is 2.3 * 0.75 = 1.725.
            var flat = new Vector3(MathF.Cos(angle) * 4.3f, 0f, MathF.Sin(angle) * 2.3f * (1f + 0.25f * MathF.Cos(2f * angle)));
            points[i] = Vector3.Transform(flat, tilt);
        }
        return points;
    }
}

/// <summary>Clears its render texture to a new random colour on X.</summary>
public sealed class SwatchPainter : Behaviour
{
    public RenderTexture texture = null!;

    protected override void Start() => texture.SetRenderTextureColor(new Color(0.3f, 0.8f, 0.6f));

    protected override void Update()
    {
        if (!Engine.Input.GetKeyDown(ScrapHook.Platform.Input.Key.X))
            return;
        var random = Engine.Random;
        texture.SetRenderTextureColor(new Color(random.Value, random.Value, random.Value));
    }

    /// <summary>
    /// The painter is the texture's owner, so the texture goes when the painter does.
    /// </summary>
    protected override void OnDestroy() => texture.Release();
}
