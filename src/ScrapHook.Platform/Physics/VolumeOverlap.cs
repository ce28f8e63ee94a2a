using Jitter2.LinearMath;

namespace ScrapHook.Platform.Physics;

/// <summary>Closed-form overlap tests between placed <see cref="ShapeVolume"/>s: capsule against capsule by the
/// distance of their segments, box against box by separating axes, a sphere against a box by the box's closest point.
/// A capsule of some length against a box is decided when plainly apart or plainly touching; the rest go to Jitter2's
/// general test.</summary>
internal static class VolumeOverlap
{
    /// <summary>True when the pair was decided; <paramref name="overlapping"/> then holds the answer.</summary>
    public static bool TryDecide(in ShapeVolume a, in ShapeVolume b, out bool overlapping)
    {
        overlapping = false;
        if (a.Kind == VolumeKind.Other || b.Kind == VolumeKind.Other)
        {
            return false;
        }

        if (a.Kind == VolumeKind.Capsule && b.Kind == VolumeKind.Capsule)
        {
            var reach = a.Radius + b.Radius;
            overlapping = SegmentDistanceSquared(a.Centre - a.HalfSegment, a.Centre + a.HalfSegment,
                b.Centre - b.HalfSegment, b.Centre + b.HalfSegment) <= reach * reach;
            return true;
        }

        if (a.Kind == VolumeKind.Box && b.Kind == VolumeKind.Box)
        {
            overlapping = BoxesOverlap(a, b);
            return true;
        }

        return a.Kind == VolumeKind.Capsule
            ? TryCapsuleBox(a, b, out overlapping)
            : TryCapsuleBox(b, a, out overlapping);
    }

    /// <summary>Decides a placed capsule or sphere against a shape known only by its world box: the shape lies in its
    /// box, so a box wholly inside the capsule overlaps it, and a box plainly apart from it (by more than a millimetre,
    /// far beyond any rounding of the exact test) does not. Anything between is left undecided.</summary>
    public static bool TryDecideByBounds(in ShapeVolume capsule, in JBoundingBox box, out bool overlapping)
    {
        overlapping = false;
        var min = box.Min;
        var max = box.Max;
        if (capsule.Kind != VolumeKind.Capsule || !float.IsFinite(capsule.Radius)
            || !float.IsFinite(min.X + min.Y + min.Z + max.X + max.Y + max.Z))
        {
            return false;
        }

        var start = capsule.Centre - capsule.HalfSegment;
        var end = capsule.Centre + capsule.HalfSegment;
        var inside = capsule.Radius * (1f - 1e-4f);
        var centre = (min + max) * 0.5f;
        if (inside > 0f && (BallWithin(start, end, centre, (max - min) * 0.5f, inside)
            || CornersWithin(start, end, min, max, inside * inside)))
        {
            overlapping = true;
            return true;
        }

        var reach = capsule.Radius + 1e-3f;
        return !SegmentCrossesBox(start - centre, end - centre, ((max - min) * 0.5f) + new JVector(reach, reach, reach));
    }

    // The ball around the box lies within the limit by a margin far beyond any rounding of the corner test, which
    // would then find every corner within too: one distance instead of eight for a box deep inside.
    private static bool BallWithin(in JVector start, in JVector end, in JVector centre, in JVector half, float limit)
    {
        var reach = MathF.Sqrt(PointSegmentDistanceSquared(centre, start, end)) + half.Length();
        return reach + 1e-3f + (limit * 1e-3f) <= limit;
    }

    private static bool CornersWithin(in JVector start, in JVector end, in JVector min, in JVector max, float limitSquared)
    {
        for (var corner = 0; corner < 8; corner++)
        {
            var point = new JVector(
                (corner & 1) == 0 ? min.X : max.X,
                (corner & 2) == 0 ? min.Y : max.Y,
                (corner & 4) == 0 ? min.Z : max.Z);
            if (!(PointSegmentDistanceSquared(point, start, end) <= limitSquared))
            {
                return false;
            }
        }

        return true;
    }

    private static float PointSegmentDistanceSquared(in JVector point, in JVector start, in JVector end)
    {
        var d = end - start;
        var length = JVector.Dot(d, d);
        var t = length > 1e-12f ? Math.Clamp(JVector.Dot(point - start, d) / length, 0f, 1f) : 0f;
        return (point - (start + (d * t))).LengthSquared();
    }

    private static bool TryCapsuleBox(in ShapeVolume capsule, in ShapeVolume box, out bool overlapping)
    {
        var r2 = capsule.Radius * capsule.Radius;
        var start = ToBox(box, capsule.Centre - capsule.HalfSegment);
        var end = ToBox(box, capsule.Centre + capsule.HalfSegment);
        if (PointDistanceSquared(start, box.Half) <= r2 || PointDistanceSquared(end, box.Half) <= r2
            || SegmentCrossesBox(start, end, box.Half))
        {
            overlapping = true;
            return true;
        }

        overlapping = false;
        if (capsule.HalfSegment.LengthSquared() < 1e-12f)
        {
            // A sphere: its centre's distance to the box is exact.
            return true;
        }

        var r = capsule.Radius;
        return !SegmentCrossesBox(start, end, box.Half + new JVector(r, r, r));
    }

    private static JVector ToBox(in ShapeVolume box, in JVector point)
    {
        var d = point - box.Centre;
        return new JVector(JVector.Dot(d, box.AxisX), JVector.Dot(d, box.AxisY), JVector.Dot(d, box.AxisZ));
    }

    /// <summary>Squared distance from a point to a box centred at the origin along the coordinate axes.</summary>
    private static float PointDistanceSquared(in JVector p, in JVector half)
    {
        var dx = MathF.Max(MathF.Abs(p.X) - half.X, 0f);
        var dy = MathF.Max(MathF.Abs(p.Y) - half.Y, 0f);
        var dz = MathF.Max(MathF.Abs(p.Z) - half.Z, 0f);
        return (dx * dx) + (dy * dy) + (dz * dz);
    }

    /// <summary>Whether the segment meets a box centred at the origin along the coordinate axes (slab test).</summary>
    private static bool SegmentCrossesBox(in JVector start, in JVector end, in JVector half)
    {
        var d = end - start;
        var enter = 0f;
        var leave = 1f;
        return Slab(start.X, d.X, half.X, ref enter, ref leave)
            && Slab(start.Y, d.Y, half.Y, ref enter, ref leave)
            && Slab(start.Z, d.Z, half.Z, ref enter, ref leave);
    }

    private static bool Slab(float start, float delta, float half, ref float enter, ref float leave)
    {
        if (MathF.Abs(delta) < 1e-12f)
        {
            return MathF.Abs(start) <= half;
        }

        var inverse = 1f / delta;
        var t1 = (-half - start) * inverse;
        var t2 = (half - start) * inverse;
        if (t1 > t2)
        {
            (t1, t2) = (t2, t1);
        }

        enter = MathF.Max(enter, t1);
        leave = MathF.Min(leave, t2);
        return enter <= leave;
    }

    /// <summary>Squared distance between segments p1-q1 and p2-q2 (closest points by clamped parameters).</summary>
    private static float SegmentDistanceSquared(in JVector p1, in JVector q1, in JVector p2, in JVector q2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        var a = JVector.Dot(d1, d1);
        var e = JVector.Dot(d2, d2);
        var f = JVector.Dot(d2, r);
        const float Degenerate = 1e-12f;
        float s;
        float t;
        if (a <= Degenerate && e <= Degenerate)
        {
            return r.LengthSquared();
        }

        if (a <= Degenerate)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            var c = JVector.Dot(d1, r);
            if (e <= Degenerate)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                var b = JVector.Dot(d1, d2);
                var denominator = (a * e) - (b * b);

                // Parallel segments: any point of the first will do, the second is then clamped to it.
                s = denominator > 1e-6f * a * e ? Math.Clamp(((b * f) - (c * e)) / denominator, 0f, 1f) : 0f;
                t = ((b * s) + f) / e;
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }

        return (p1 + (d1 * s) - (p2 + (d2 * t))).LengthSquared();
    }

    /// <summary>Separating-axis test of two boxes: their 3 + 3 face axes and the 9 edge cross products.</summary>
    private static bool BoxesOverlap(in ShapeVolume a, in ShapeVolume b)
    {
        // Parallel edges make a cross product vanish; the small slack keeps that axis from separating by rounding.
        const float Slack = 1e-6f;
        Span<float> rot = stackalloc float[9];
        Span<float> abs = stackalloc float[9];
        Span<float> ea = [a.Half.X, a.Half.Y, a.Half.Z];
        Span<float> eb = [b.Half.X, b.Half.Y, b.Half.Z];
        var d = b.Centre - a.Centre;
        Span<float> t = [JVector.Dot(d, a.AxisX), JVector.Dot(d, a.AxisY), JVector.Dot(d, a.AxisZ)];
        for (var i = 0; i < 3; i++)
        {
            var ai = i == 0 ? a.AxisX : i == 1 ? a.AxisY : a.AxisZ;
            rot[(i * 3) + 0] = JVector.Dot(ai, b.AxisX);
            rot[(i * 3) + 1] = JVector.Dot(ai, b.AxisY);
            rot[(i * 3) + 2] = JVector.Dot(ai, b.AxisZ);
        }

        for (var k = 0; k < 9; k++)
        {
            abs[k] = MathF.Abs(rot[k]) + Slack;
        }

        for (var i = 0; i < 3; i++)
        {
            var rb = (eb[0] * abs[(i * 3) + 0]) + (eb[1] * abs[(i * 3) + 1]) + (eb[2] * abs[(i * 3) + 2]);
            if (MathF.Abs(t[i]) > ea[i] + rb)
            {
                return false;
            }
        }

        for (var j = 0; j < 3; j++)
        {
            var ra = (ea[0] * abs[j]) + (ea[1] * abs[3 + j]) + (ea[2] * abs[6 + j]);
            var along = (t[0] * rot[j]) + (t[1] * rot[3 + j]) + (t[2] * rot[6 + j]);
            if (MathF.Abs(along) > ra + eb[j])
            {
                return false;
            }
        }

        for (var i = 0; i < 3; i++)
        {
            var i1 = (i + 1) % 3;
            var i2 = (i + 2) % 3;
            for (var j = 0; j < 3; j++)
            {
                var j1 = (j + 1) % 3;
                var j2 = (j + 2) % 3;
                var ra = (ea[i1] * abs[(i2 * 3) + j]) + (ea[i2] * abs[(i1 * 3) + j]);
                var rb = (eb[j1] * abs[(i * 3) + j2]) + (eb[j2] * abs[(i * 3) + j1]);
                var along = (t[i2] * rot[(i1 * 3) + j]) - (t[i1] * rot[(i2 * 3) + j]);
                if (MathF.Abs(along) > ra + rb)
                {
                    return false;
                }
            }
        }

        return true;
    }
}
