using System.Numerics;
using ScrapHook.Platform.Mathematics;
using ScrapHook.Platform.Scenes;

namespace ScrapHook.Platform.Tweening;

/// <summary>
/// The transform kinds: moves, turns and scales; punches and shakes, which add a moving offset on top of whatever
/// else moves the transform (a camera rig keeps following while it shakes); and Catmull-Rom paths.
/// </summary>
internal sealed partial class PropertyTween
{
    private const int DefaultPathResolution = 10;

    private Vector3[] waypoints = [];
    private int waypointCount;
    private CatmullRomPath? path;

    // The offset a punch or shake has written so far, taken off again before the next one is added.
    private Vector3 appliedOffset;
    private int shakeSegments;
    private int shakeSegment;
    private Vector3 shakeFrom;
    private Vector3 shakeTo;
    private Vector3 shakeDirection;

    internal Transform? Transform { get; set; }

    internal Quaternion FromRotation { get; set; } = Quaternion.Identity;

    internal Quaternion ToRotation { get; set; } = Quaternion.Identity;

    /// <summary>Punch: the largest offset. Shake: the strength per axis (degrees for rotations).</summary>
    internal Vector3 Amount { get; set; }

    internal int Vibrato { get; set; }

    internal float Elasticity { get; set; }

    internal float Randomness { get; set; }

    internal bool FadeOut { get; set; }

    internal int PathResolution { get; set; } = DefaultPathResolution;

    /// <summary>Path tweens: how far ahead (fraction of the path) the transform looks; 0 keeps its rotation.</summary>
    internal float LookAhead { get; set; }

    internal Vector3 LookUp { get; set; } = Vector3.UnitY;

    internal void SetWaypoints(ReadOnlySpan<Vector3> points)
    {
        if (waypoints.Length < points.Length)
        {
            waypoints = new Vector3[points.Length];
        }

        points.CopyTo(waypoints);
        waypointCount = points.Length;
    }

    private void SetupTransformKinds()
    {
        FromRotation = Quaternion.Identity;
        ToRotation = Quaternion.Identity;
        Amount = Vector3.Zero;
        Vibrato = 10;
        Elasticity = 1f;
        Randomness = 90f;
        FadeOut = true;
        PathResolution = DefaultPathResolution;
        LookAhead = 0f;
        LookUp = Vector3.UnitY;
        waypointCount = 0;
        appliedOffset = Vector3.Zero;
    }

    private bool BeginTransformKind()
    {
        var transform = Transform!;
        switch (Kind)
        {
            case TweenKind.Position:
                From = new Vector4(transform.Position, 0f);
                break;
            case TweenKind.LocalPosition:
                From = new Vector4(transform.LocalPosition, 0f);
                break;
            case TweenKind.Scale:
                From = new Vector4(transform.LocalScale, 0f);
                break;
            case TweenKind.Rotation:
                FromRotation = transform.Rotation;
                break;
            case TweenKind.LocalRotation:
                FromRotation = transform.LocalRotation;
                break;
            case TweenKind.ShakePosition:
            case TweenKind.ShakeRotation:
                StartShake();
                break;
            case TweenKind.Path:
                BuildPath(transform.Position);
                break;
        }

        appliedOffset = Vector3.Zero;
        return true;
    }

    private void ApplyTransformKind(float fraction, float eased, Vector3 value)
    {
        var transform = Transform!;
        switch (Kind)
        {
            case TweenKind.Position:
                transform.Position = WithAxis(transform.Position, value);
                break;
            case TweenKind.LocalPosition:
                transform.LocalPosition = WithAxis(transform.LocalPosition, value);
                break;
            case TweenKind.Scale:
                transform.LocalScale = WithAxis(transform.LocalScale, value);
                break;
            case TweenKind.Rotation:
                transform.Rotation = Turn(eased);
                break;
            case TweenKind.LocalRotation:
                transform.LocalRotation = Turn(eased);
                break;
            case TweenKind.PunchPosition:
                transform.LocalPosition = AddOffset(transform.LocalPosition, PunchOffset(fraction, eased));
                break;
            case TweenKind.PunchScale:
                transform.LocalScale = AddOffset(transform.LocalScale, PunchOffset(fraction, eased));
                break;
            case TweenKind.PunchRotation:
                transform.LocalRotation = AddTurn(transform.LocalRotation, PunchOffset(fraction, eased));
                break;
            case TweenKind.ShakePosition:
                transform.LocalPosition = AddOffset(transform.LocalPosition, ShakeOffset(fraction));
                break;
            case TweenKind.ShakeRotation:
                transform.LocalRotation = AddTurn(transform.LocalRotation, ShakeOffset(fraction));
                break;
            case TweenKind.Path:
                FollowPath(transform, eased);
                break;
        }
    }

    private Vector3 WithAxis(Vector3 current, Vector3 value)
    {
        if (Axis < 0)
        {
            return value;
        }

        // Only the chosen axis moves, so other code keeps control of the other two.
        current[Axis] = value[Axis];
        return current;
    }

    private Quaternion Turn(float eased) =>
        eased >= 1f ? ToRotation : eased <= 0f ? FromRotation : Quaternion.Slerp(FromRotation, ToRotation, eased);

    private Vector3 AddOffset(Vector3 current, Vector3 offset)
    {
        var result = current - appliedOffset + offset;
        appliedOffset = offset;
        return result;
    }

    // Rotation offsets are Euler angles in the transform's own frame: undo the last one, then turn by the new one.
    private Quaternion AddTurn(Quaternion current, Vector3 offsetEuler)
    {
        var result = current * Quaternion.Inverse(MathX.Euler(appliedOffset)) * MathX.Euler(offsetEuler);
        appliedOffset = offsetEuler;
        return Quaternion.Normalize(result);
    }

    /// <summary>
    /// A swing that starts toward the punch, goes back and forth <see cref="Vibrato"/> half-waves and dies out
    /// linearly over the duration; swings away from the punch are scaled by <see cref="Elasticity"/>. The ease
    /// shapes the timing of the swings only, so the punch is zero at both ends whatever the ease.
    /// </summary>
    private Vector3 PunchOffset(float fraction, float eased)
    {
        var wave = MathF.Sin(MathF.PI * Math.Max(Vibrato, 1) * eased);
        if (wave < 0f)
        {
            wave *= Math.Clamp(Elasticity, 0f, 1f);
        }

        return Amount * (wave * (1f - Math.Clamp(fraction, 0f, 1f)));
    }

    private void StartShake()
    {
        // Vibrato is shakes per second; at least one jolt out and back.
        shakeSegments = Math.Max(2, (int)MathF.Round(Math.Max(Vibrato, 1) * Duration));
        shakeSegment = 0;
        shakeFrom = Vector3.Zero;
        shakeDirection = RandomDirection();
        shakeTo = ShakePoint(1);
    }

    /// <summary>
    /// The shake runs through random points and back to zero: each point lies roughly opposite the previous one,
    /// turned by up to <see cref="Randomness"/> degrees, at full strength or fading toward the end.
    /// </summary>
    private Vector3 ShakeOffset(float fraction)
    {
        var position = Math.Clamp(fraction, 0f, 1f) * shakeSegments;
        var segment = Math.Min((int)position, shakeSegments - 1);
        if (segment < shakeSegment)
        {
            StartShake();
        }

        while (shakeSegment < segment)
        {
            shakeSegment++;
            shakeFrom = shakeTo;
            shakeTo = ShakePoint(shakeSegment + 1);
        }

        return Vector3.Lerp(shakeFrom, shakeTo, position - segment);
    }

    private Vector3 ShakePoint(int index)
    {
        if (index >= shakeSegments)
        {
            return Vector3.Zero;
        }

        if (index > 1)
        {
            var angle = (Owner.NextRandom() * 2f - 1f) * Randomness * MathX.Deg2Rad;
            shakeDirection = Vector3.Transform(-shakeDirection, Quaternion.CreateFromAxisAngle(RandomDirection(), angle));
        }

        var fade = FadeOut ? 1f - (index / (float)shakeSegments) : 1f;
        return shakeDirection * Amount * fade;
    }

    private Vector3 RandomDirection()
    {
        var z = (Owner.NextRandom() * 2f) - 1f;
        var angle = Owner.NextRandom() * 2f * MathF.PI;
        var ring = MathF.Sqrt(Math.Max(0f, 1f - (z * z)));
        return new Vector3(ring * MathF.Cos(angle), ring * MathF.Sin(angle), z);
    }

    private void BuildPath(Vector3 start)
    {
        path ??= new CatmullRomPath();

        // The path runs from where the transform is through every waypoint; a first waypoint at the start is not
        // repeated. The waypoint array has room for the start in front.
        var skipFirst = waypointCount > 0 && Vector3.DistanceSquared(waypoints[0], start) < 1e-8f;
        var count = waypointCount - (skipFirst ? 1 : 0) + 1;
        Span<Vector3> points = count <= 64 ? stackalloc Vector3[count] : new Vector3[count];
        points[0] = start;
        waypoints.AsSpan(skipFirst ? 1 : 0, count - 1).CopyTo(points[1..]);
        path.Build(points, PathResolution);
    }

    private void FollowPath(Transform transform, float eased)
    {
        var position = path!.PointAt(eased);
        transform.Position = position;
        if (LookAhead <= 0f)
        {
            return;
        }

        var direction = path.PointAt(Math.Min(eased + LookAhead, 1f)) - position;
        if (direction.LengthSquared() < 1e-10f)
        {
            // At the end of the path look along the last stretch travelled.
            direction = position - path.PointAt(Math.Max(eased - LookAhead, 0f));
        }

        if (direction.LengthSquared() > 1e-10f)
        {
            transform.Rotation = MathX.LookRotation(Vector3.Normalize(direction), LookUp);
        }
    }
}
