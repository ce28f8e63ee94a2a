using System.Numerics;

namespace ScrapHook.Platform.Tweening;

/// <summary>
/// A Catmull-Rom curve through a list of points, travelled at constant speed: each segment is sampled
/// <c>resolution</c> times into an arc-length table so that equal path fractions cover equal distances.
/// Rebuilding reuses the arrays when they are large enough, so a pooled tween keeps its path.
/// </summary>
public sealed class CatmullRomPath
{
    private Vector3[] points = [];
    private float[] lengths = [];
    private int pointCount;
    private int resolution;

    public int PointCount => pointCount;

    public float TotalLength => pointCount < 2 ? 0f : lengths[SampleCount];

    private int SegmentCount => Math.Max(pointCount - 1, 0);

    private int SampleCount => SegmentCount * resolution;

    /// <param name="resolution">Samples per segment for the constant-speed table; at least 1.</param>
    public void Build(ReadOnlySpan<Vector3> through, int resolution)
    {
        this.resolution = Math.Max(resolution, 1);
        pointCount = through.Length;
        if (points.Length < pointCount)
        {
            points = new Vector3[pointCount];
        }

        through.CopyTo(points);
        if (lengths.Length < SampleCount + 1)
        {
            lengths = new float[SampleCount + 1];
        }

        lengths[0] = 0f;
        var previous = pointCount > 0 ? points[0] : Vector3.Zero;
        for (var i = 1; i <= SampleCount; i++)
        {
            var point = Evaluate(i / this.resolution, (i % this.resolution) / (float)this.resolution);
            if (i % this.resolution == 0)
            {
                point = points[i / this.resolution];
            }

            lengths[i] = lengths[i - 1] + Vector3.Distance(previous, point);
            previous = point;
        }
    }

    /// <summary>The point at fraction t (0..1, clamped) of the path's length.</summary>
    public Vector3 PointAt(float t)
    {
        if (pointCount == 0)
        {
            return Vector3.Zero;
        }

        if (pointCount == 1 || !(t > 0f))
        {
            return points[0];
        }

        if (t >= 1f)
        {
            return points[pointCount - 1];
        }

        var total = TotalLength;
        if (total <= 0f)
        {
            return points[0];
        }

        // Find the table sample just below the wanted distance, then interpolate the curve parameter within it.
        var distance = t * total;
        int low = 0, high = SampleCount;
        while (high - low > 1)
        {
            var middle = (low + high) / 2;
            if (lengths[middle] <= distance)
            {
                low = middle;
            }
            else
            {
                high = middle;
            }
        }

        var span = lengths[high] - lengths[low];
        var within = span > 0f ? (distance - lengths[low]) / span : 0f;
        var parameter = (low + within) / resolution;
        var segment = Math.Min((int)parameter, SegmentCount - 1);
        return Evaluate(segment, parameter - segment);
    }

    private Vector3 Evaluate(int segment, float u)
    {
        if (segment >= SegmentCount)
        {
            return points[pointCount - 1];
        }

        var p1 = points[segment];
        var p2 = points[segment + 1];

        // The ends are continued by mirroring their neighbour, so the curve leaves and arrives along its segment.
        var p0 = segment > 0 ? points[segment - 1] : (2f * p1) - p2;
        var p3 = segment + 2 < pointCount ? points[segment + 2] : (2f * p2) - p1;
        var u2 = u * u;
        var u3 = u2 * u;
        return 0.5f * ((2f * p1)
            + ((p2 - p0) * u)
            + (((2f * p0) - (5f * p1) + (4f * p2) - p3) * u2)
            + (((3f * p1) - p0 - (3f * p2) + p3) * u3));
    }
}
