using System.Numerics;
using ScrapHook.Platform.Mathematics;
using ScrapHook.Platform.Scenes;

namespace ScrapHook.Platform.Tweening;

/// <summary>Tweens of transforms and colours. The transform is the tween's target for <see cref="Kill"/>.</summary>
public sealed partial class Tweens
{
    public Tween Position(Transform transform, Vector3 to, float seconds) =>
        Move(TweenKind.Position, transform, to, -1, seconds);

    /// <summary>Moves one world axis (0 x, 1 y, 2 z), leaving the other two to whoever else moves them.</summary>
    public Tween PositionAxis(Transform transform, int axis, float to, float seconds) =>
        Move(TweenKind.Position, transform, AxisVector(axis, to), axis, seconds);

    public Tween LocalPosition(Transform transform, Vector3 to, float seconds) =>
        Move(TweenKind.LocalPosition, transform, to, -1, seconds);

    public Tween Scale(Transform transform, Vector3 to, float seconds) =>
        Move(TweenKind.Scale, transform, to, -1, seconds);

    /// <summary>Scales one local axis (0 x, 1 y, 2 z).</summary>
    public Tween ScaleAxis(Transform transform, int axis, float to, float seconds) =>
        Move(TweenKind.Scale, transform, AxisVector(axis, to), axis, seconds);

    /// <summary>Turns the shortest way to a world rotation.</summary>
    public Tween Rotation(Transform transform, Quaternion to, float seconds) =>
        Turn(TweenKind.Rotation, transform, to, seconds);

    /// <summary>Turns the shortest way to a local rotation.</summary>
    public Tween LocalRotation(Transform transform, Quaternion to, float seconds) =>
        Turn(TweenKind.LocalRotation, transform, to, seconds);

    /// <summary>A push of the local position by <paramref name="punch"/> that swings back to where it started.</summary>
    /// <param name="vibrato">Half-swings over the duration.</param>
    /// <param name="elasticity">0..1: how far the swings go past the start, against the punch.</param>
    public Tween PunchPosition(Transform transform, Vector3 punch, float seconds, int vibrato = 10, float elasticity = 1f) =>
        Punch(TweenKind.PunchPosition, transform, punch, seconds, vibrato, elasticity);

    /// <summary>A punch of the local rotation by Euler angles in degrees.</summary>
    public Tween PunchRotation(Transform transform, Vector3 punchDegrees, float seconds, int vibrato = 10, float elasticity = 1f) =>
        Punch(TweenKind.PunchRotation, transform, punchDegrees, seconds, vibrato, elasticity);

    public Tween PunchScale(Transform transform, Vector3 punch, float seconds, int vibrato = 10, float elasticity = 1f) =>
        Punch(TweenKind.PunchScale, transform, punch, seconds, vibrato, elasticity);

    /// <summary>Shakes the local position around wherever it is moved meanwhile, ending with no offset.</summary>
    /// <param name="strength">Largest offset per axis.</param>
    /// <param name="vibrato">Changes of direction per second.</param>
    /// <param name="randomness">0..180 degrees: how far each new direction may turn from the opposite of the last.</param>
    /// <param name="fadeOut">Whether the offsets shrink toward the end.</param>
    public Tween ShakePosition(Transform transform, float seconds, Vector3 strength, int vibrato = 10,
        float randomness = 90f, bool fadeOut = true) =>
        Shake(TweenKind.ShakePosition, transform, seconds, strength, vibrato, randomness, fadeOut);

    /// <summary>Shakes the local rotation; strength in degrees per Euler axis.</summary>
    public Tween ShakeRotation(Transform transform, float seconds, Vector3 strength, int vibrato = 10,
        float randomness = 90f, bool fadeOut = true) =>
        Shake(TweenKind.ShakeRotation, transform, seconds, strength, vibrato, randomness, fadeOut);

    /// <summary>
    /// Moves the world position along a Catmull-Rom curve from where the transform is when the tween starts
    /// through <paramref name="points"/> (a first point equal to the start is not repeated), at constant speed.
    /// </summary>
    /// <param name="resolution">Samples per segment for the constant-speed table.</param>
    public Tween Path(Transform transform, ReadOnlySpan<Vector3> points, float seconds, int resolution = 10)
    {
        var node = RentFor(TweenKind.Path, transform, seconds);
        node.SetWaypoints(points);
        node.PathResolution = Math.Max(resolution, 1);
        return new Tween(node);
    }

    /// <summary>Tweens a colour read and written through a getter and a setter (a material's, an image's).</summary>
    public Tween To(object? target, Func<Color> getter, Action<Color> setter, Color to, float seconds) =>
        Make(TweenKind.Color, target, getter, setter, new Vector4(to.r, to.g, to.b, to.a), seconds);

    private static Vector3 AxisVector(int axis, float value)
    {
        var vector = Vector3.Zero;
        vector[Math.Clamp(axis, 0, 2)] = value;
        return vector;
    }

    private PropertyTween RentFor(TweenKind kind, Transform transform, float seconds)
    {
        var node = Rent(kind, transform, seconds);
        node.Transform = transform;
        if (transform is null)
        {
            ReportMisuse($"a {kind} tween needs a transform; it was not started.");
            node.StopSilently();
        }

        return node;
    }

    private Tween Move(TweenKind kind, Transform transform, Vector3 to, int axis, float seconds)
    {
        var node = RentFor(kind, transform, seconds);
        node.To = new Vector4(to, 0f);
        node.Axis = axis < 0 ? -1 : Math.Clamp(axis, 0, 2);
        return new Tween(node);
    }

    private Tween Turn(TweenKind kind, Transform transform, Quaternion to, float seconds)
    {
        var node = RentFor(kind, transform, seconds);
        node.ToRotation = Quaternion.Normalize(to);
        return new Tween(node);
    }

    private Tween Punch(TweenKind kind, Transform transform, Vector3 punch, float seconds, int vibrato, float elasticity)
    {
        var node = RentFor(kind, transform, seconds);
        node.Ease = Ease.Linear;
        node.Amount = punch;
        node.Vibrato = vibrato;
        node.Elasticity = elasticity;
        return new Tween(node);
    }

    private Tween Shake(TweenKind kind, Transform transform, float seconds, Vector3 strength, int vibrato,
        float randomness, bool fadeOut)
    {
        var node = RentFor(kind, transform, seconds);
        node.Ease = Ease.Linear;
        node.Amount = strength;
        node.Vibrato = vibrato;
        node.Randomness = Math.Clamp(randomness, 0f, 180f);
        node.FadeOut = fadeOut;
        return new Tween(node);
    }
}
