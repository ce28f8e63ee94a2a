/*
 * Each extension finds the tween runner of the engine that owns the transform and forwards to the
 * matching factory method there, so callers need no reference to the runner. The runner rents a
 * pooled node, records the goal and timing, and queues it; nothing moves until a later step on the
 * node's clock. The returned handle can be configured until that first movement, after which
 * settings such as ease, delay and loops are ignored. No state is kept here, and default arguments
 * repeat those of the runner's methods, so change both together.
 */
using System.Numerics;
using ScrapHook.Platform.Mathematics;
using ScrapHook.Platform.Scenes;

namespace ScrapHook.Platform.Tweening;

/// <summary>
/// Tweens made on a transform, run by its engine's <see cref="Tweens"/>. The transform is the target:
/// <c>Tweens.Kill(transform)</c> stops them, and they stop silently once its object is destroyed.
/// </summary>
public static class TransformTweenExtensions
{
    public static Tween TweenPosition(this Transform transform, Vector3 to, float seconds) =>
        Runner(transform).Position(transform, to, seconds);

    /// <summary>
    /// The runner stores the goal as a vector with only this component filled, plus the axis index:
    /// to = 5 becomes (5, 0, 0) with axis 0. The zeros are padding, not goals for y and z.
    /// </summary>
    public static Tween TweenPositionX(this Transform transform, float to, float seconds) =>
        Runner(transform).PositionAxis(transform, 0, to, seconds);

    /// <summary>
    /// Because the axis index limits the tween to y, it can run beside an x or z tween on the same
    /// transform.
    /// </summary>
    public static Tween TweenPositionY(this Transform transform, float to, float seconds) =>
        Runner(transform).PositionAxis(transform, 1, to, seconds);

    public static Tween TweenPositionZ(this Transform transform, float to, float seconds) =>
        Runner(transform).PositionAxis(transform, 2, to, seconds);

    public static Tween TweenLocalPosition(this Transform transform, Vector3 to, float seconds) =>
        Runner(transform).LocalPosition(transform, to, seconds);

    /// <summary>
    /// The runner normalizes the quaternion before storing it, so the goal need not have unit
    /// length.
    /// </summary>
    public static Tween TweenRotation(this Transform transform, Quaternion to, float seconds) =>
        Runner(transform).Rotation(transform, to, seconds);

    /// <summary>Turns the shortest way to world Euler angles in degrees.</summary>
    public static Tween TweenRotation(this Transform transform, Vector3 toEuler, float seconds) =>
        Runner(transform).Rotation(transform, MathX.Euler(toEuler), seconds);

    public static Tween TweenLocalRotation(this Transform transform, Quaternion to, float seconds) =>
        Runner(transform).LocalRotation(transform, to, seconds);

    /// <summary>Turns the shortest way to local Euler angles in degrees.</summary>
    public static Tween TweenLocalRotation(this Transform transform, Vector3 toEuler, float seconds) =>
        Runner(transform).LocalRotation(transform, MathX.Euler(toEuler), seconds);

    public static Tween TweenScale(this Transform transform, Vector3 to, float seconds) =>
        Runner(transform).Scale(transform, to, seconds);

    /// <summary>
    /// Expands to one goal for all three axes, so 2 means (2, 2, 2), unlike the single-axis
    /// versions below.
    /// </summary>
    public static Tween TweenScale(this Transform transform, float to, float seconds) =>
        Runner(transform).Scale(transform, new Vector3(to), seconds);

    public static Tween TweenScaleX(this Transform transform, float to, float seconds) =>
        Runner(transform).ScaleAxis(transform, 0, to, seconds);

    public static Tween TweenScaleY(this Transform transform, float to, float seconds) =>
        Runner(transform).ScaleAxis(transform, 1, to, seconds);

    public static Tween TweenScaleZ(this Transform transform, float to, float seconds) =>
        Runner(transform).ScaleAxis(transform, 2, to, seconds);

    /// <summary>
    /// Vibrato counts half-swings over the whole duration, so a longer punch with the same value
    /// swings more slowly. The runner starts punches with linear easing.
    /// </summary>
    public static Tween PunchPosition(this Transform transform, Vector3 punch, float seconds, int vibrato = 10,
        float elasticity = 1f) =>
        Runner(transform).PunchPosition(transform, punch, seconds, vibrato, elasticity);

    public static Tween PunchRotation(this Transform transform, Vector3 punchDegrees, float seconds, int vibrato = 10,
        float elasticity = 1f) =>
        Runner(transform).PunchRotation(transform, punchDegrees, seconds, vibrato, elasticity);

    public static Tween PunchScale(this Transform transform, Vector3 punch, float seconds, int vibrato = 10,
        float elasticity = 1f) =>
        Runner(transform).PunchScale(transform, punch, seconds, vibrato, elasticity);

    /// <summary>
    /// A call without a strength binds here, since the vector overload requires one; the default 1
    /// becomes (1, 1, 1). Vibrato is per second here, unlike in punches.
    /// </summary>
    public static Tween ShakePosition(this Transform transform, float seconds, float strength = 1f, int vibrato = 10,
        float randomness = 90f, bool fadeOut = true) =>
        Runner(transform).ShakePosition(transform, seconds, new Vector3(strength), vibrato, randomness, fadeOut);

    public static Tween ShakePosition(this Transform transform, float seconds, Vector3 strength, int vibrato = 10,
        float randomness = 90f, bool fadeOut = true) =>
        Runner(transform).ShakePosition(transform, seconds, strength, vibrato, randomness, fadeOut);

    /// <summary>
    /// Leaving out the strength selects this overload and gives 90 degrees on each Euler axis.
    /// </summary>
    public static Tween ShakeRotation(this Transform transform, float seconds, float strengthDegrees = 90f,
        int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Runner(transform).ShakeRotation(transform, seconds, new Vector3(strengthDegrees), vibrato, randomness, fadeOut);

    /// <summary>
    /// Randomness is clamped to 0..180 by the runner, so 270 acts as 180.
    /// </summary>
    public static Tween ShakeRotation(this Transform transform, float seconds, Vector3 strengthDegrees,
        int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Runner(transform).ShakeRotation(transform, seconds, strengthDegrees, vibrato, randomness, fadeOut);

    /// <summary>Moves along a Catmull-Rom curve through the points; see <see cref="Tweens.Path"/>.</summary>
    public static Tween TweenPath(this Transform transform, ReadOnlySpan<Vector3> points, float seconds,
        int resolution = 10) =>
        Runner(transform).Path(transform, points, seconds, resolution);

    /// <summary>
    /// The transform is dereferenced before the runner's own null check can report it, so it must
    /// not be null.
    /// </summary>
    private static Tweens Runner(Transform transform) => transform.SceneObject.Engine.Tweens;
}
