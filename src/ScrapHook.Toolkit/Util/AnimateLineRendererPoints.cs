using System.Numerics;
using ScrapHook.Platform.Rendering;
using ScrapHook.Platform.Routines;
using ScrapHook.Platform.Scenes;

namespace ScrapHook.Toolkit.Util;

/// <summary>
/// Draws its line renderer's polyline progressively: the line grows from its first point, one segment per
/// <see cref="animationDuration"/> seconds of game time, the points not reached yet gathered on the moving tip.
/// </summary>
public sealed class AnimateLineRendererPoints : Behaviour
{
    public float animationDuration = 1f;
    public LineRenderer? lineRenderer;
    public Vector3[] linePoints = [];
    public int pointsCounts;

    protected override void Start()
    {
        lineRenderer = GetComponent<LineRenderer>();
        if (lineRenderer is null)
        {
            return;
        }
        pointsCounts = lineRenderer.PositionCount;
        linePoints = new Vector3[pointsCounts];
        for (var i = 0; i < pointsCounts; i++)
        {
            linePoints[i] = lineRenderer.GetPosition(i);
        }
        StartRoutine(AnimateLines());
    }

    public async Routine AnimateLines()
    {
        for (var i = 0; i < pointsCounts - 1; i++)
        {
            var start = Time.GameTime;
            var from = linePoints[i];
            var to = linePoints[i + 1];
            var tip = from;
            while (!SamePoint(tip, to))
            {
                // A duration of zero or less would divide by zero: the segment is drawn at once.
                var t = animationDuration > 0 ? Math.Clamp((Time.GameTime - start) / animationDuration, 0f, 1f) : 1f;
                tip = from + (to - from) * t;
                if (!lineRenderer.IsAlive())
                {
                    return;
                }
                for (var j = i + 1; j < pointsCounts && j < lineRenderer!.PositionCount; j++)
                {
                    lineRenderer.SetPosition(j, tip);
                }
                await Wait.Frame;
            }
        }
    }

    // Points closer than 1e-5 count as the same point.
    private static bool SamePoint(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 1e-10f;
}
