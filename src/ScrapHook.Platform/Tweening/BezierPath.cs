using System.Numerics;
using ScrapHook.Platform.Mathematics;
using ScrapHook.Platform.Scenes;

namespace ScrapHook.Platform.Tweening;

/// <summary>
/// An open Bézier path through anchor points in world space: one cubic segment between each pair of anchors, with
/// control points set automatically along the line through each anchor's neighbours. A path time from 0 to 1 runs
/// along it at constant speed; the rotation at a time looks along the path with its normal turned
/// <see cref="NormalsAngle"/> degrees about the path from its side (90 puts the normal up).
/// </summary>
public sealed class BezierPath : Behaviour
{
    private const int SamplesPerSegment = 16;

    private Vector3[] samples = [];
    private float[] distances = [];

    /// <summary>How far each automatic control point sits from its anchor, as a fraction of the way to the neighbour.</summary>
    public float AutoControlLength { get; set; } = 0.3f;

    /// <summary>Degrees the normal turns about the path from the side vector; 90 is up.</summary>
    public float NormalsAngle { get; set; } = 90f;

    public float Length => distances.Length == 0 ? 0f : distances[^1];

    public int AnchorCount { get; private set; }

    /// <summary>Builds the path through <paramref name="anchors"/> (at least one point; non-finite points are refused).</summary>
    public void SetAnchors(IReadOnlyList<Vector3> anchors)
    {
        int count = anchors.Count;
        for (int i = 0; i < count; i++)
        {
            var a = anchors[i];
            if (!float.IsFinite(a.X) || !float.IsFinite(a.Y) || !float.IsFinite(a.Z))
            {
                Engine.Log.Error("BezierPath: refused a non-finite anchor point");
                return;
            }
        }
        AnchorCount = count;
        if (count == 0)
        {
            samples = [];
            distances = [];
            return;
        }
        int segments = Math.Max(0, count - 1);
        samples = new Vector3[segments * SamplesPerSegment + 1];
        distances = new float[samples.Length];
        samples[0] = anchors[0];
        for (int s = 0; s < segments; s++)
        {
            Vector3 p0 = anchors[s], p3 = anchors[s + 1];
            Vector3 p1 = p0 + ControlDirection(anchors, s) * Vector3.Distance(p0, p3) * AutoControlLength;
            Vector3 p2 = p3 - ControlDirection(anchors, s + 1) * Vector3.Distance(p0, p3) * AutoControlLength;
            for (int k = 1; k <= SamplesPerSegment; k++)
            {
                float t = (float)k / SamplesPerSegment;
                int index = s * SamplesPerSegment + k;
                samples[index] = Cubic(p0, p1, p2, p3, t);
                distances[index] = distances[index - 1] + Vector3.Distance(samples[index - 1], samples[index]);
            }
        }
    }

    /// <summary>The point at path time <paramref name="t"/> (clamped to 0..1), by distance along the path.</summary>
    public Vector3 GetPointAtTime(float t)
    {
        if (samples.Length == 0)
            return Transform.Position;
        int i = Locate(t, out float fraction);
        return i + 1 < samples.Length ? Vector3.Lerp(samples[i], samples[i + 1], fraction) : samples[i];
    }

    /// <summary>The unit direction of the path at <paramref name="t"/>; +z for a path of one point.</summary>
    public Vector3 GetDirection(float t)
    {
        if (samples.Length < 2)
            return Vector3.UnitZ;
        int i = Math.Min(Locate(t, out _), samples.Length - 2);
        // Coincident anchors give a zero-length piece: look for the nearest piece with a direction.
        for (int j = i; j < samples.Length - 1; j++)
        {
            var d = samples[j + 1] - samples[j];
            if (d.LengthSquared() > 1e-12f)
                return Vector3.Normalize(d);
        }
        for (int j = i; j > 0; j--)
        {
            var d = samples[j] - samples[j - 1];
            if (d.LengthSquared() > 1e-12f)
                return Vector3.Normalize(d);
        }
        return Vector3.UnitZ;
    }

    /// <summary>The rotation looking along the path at <paramref name="t"/>, its up being the path's normal there.</summary>
    public Quaternion GetRotation(float t)
    {
        var forward = GetDirection(t);
        var side = Vector3.Cross(Vector3.UnitY, forward);
        if (side.LengthSquared() < 1e-8f)
            side = Vector3.Cross(Vector3.UnitZ, forward);
        side = Vector3.Normalize(side);
        var up = Vector3.Cross(forward, side);
        float angle = NormalsAngle * MathX.Deg2Rad;
        var normal = MathF.Cos(angle) * side + MathF.Sin(angle) * up;
        return MathX.LookRotation(forward, normal);
    }

    private int Locate(float t, out float fraction)
    {
        fraction = 0f;
        float total = Length;
        if (!(t > 0f) || total <= 0f)
            return 0;
        float target = MathF.Min(t, 1f) * total;
        int lo = 0, hi = distances.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (distances[mid] <= target)
                lo = mid;
            else
                hi = mid;
        }
        float span = distances[hi] - distances[lo];
        fraction = span > 0f ? (target - distances[lo]) / span : 0f;
        return lo;
    }

    // Anchors in the middle use the line through their neighbours; the two ends point at their only neighbour.
    private static Vector3 ControlDirection(IReadOnlyList<Vector3> anchors, int i)
    {
        var before = anchors[Math.Max(0, i - 1)];
        var after = anchors[Math.Min(anchors.Count - 1, i + 1)];
        var d = after - before;
        return d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : Vector3.Zero;
    }

    private static Vector3 Cubic(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float u = 1f - t;
        return u * u * u * p0 + 3f * u * u * t * p1 + 3f * u * t * t * p2 + t * t * t * p3;
    }
}
