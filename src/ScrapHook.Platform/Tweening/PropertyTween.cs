using System.Numerics;
using ScrapHook.Platform.Mathematics;
using ScrapHook.Platform.Scenes;

namespace ScrapHook.Platform.Tweening;

/// <summary>What a <see cref="PropertyTween"/> writes to, chosen once at creation so the update is a plain switch.</summary>
internal enum TweenKind
{
    Value,
    Float,
    Int,
    Vector2,
    Vector3,
    Color,
    Position,
    LocalPosition,
    Scale,
    Rotation,
    LocalRotation,
    PunchPosition,
    PunchRotation,
    PunchScale,
    ShakePosition,
    ShakeRotation,
    Path,
}

/// <summary>
/// A tween of one value from a start (read when its delay has passed) to an end value. The kinds share one pooled
/// class and keep their getters and setters as delegates made at creation, so an update allocates nothing.
/// </summary>
internal sealed partial class PropertyTween : TweenNode
{
    /// <summary>For position and scale tweens: the one axis written (0 x, 1 y, 2 z), or -1 for all three.</summary>
    internal int Axis { get; set; } = -1;

    internal TweenKind Kind { get; private set; }

    internal Ease Ease { get; set; }

    internal Vector4 From { get; set; }

    internal Vector4 To { get; set; }

    /// <summary>A value tween starts from a given value instead of reading one.</summary>
    internal bool HasFixedStart { get; set; }

    internal Delegate? Getter { get; set; }

    internal Delegate? Setter { get; set; }

    internal void Setup(TweenKind kind, float seconds)
    {
        Kind = kind;
        Duration = float.IsFinite(seconds) ? Math.Max(seconds, 0f) : 0f;
        Ease = Ease.OutQuad;
        HasFixedStart = false;
        Getter = null;
        Setter = null;
        From = default;
        To = default;
        Axis = -1;
        Transform = null;
        SetupTransformKinds();
    }

    internal override void Recycle()
    {
        Getter = null;
        Setter = null;
        Transform = null;
        base.Recycle();
    }

    protected override bool Begin()
    {
        if (HasFixedStart)
        {
            return true;
        }

        switch (Kind)
        {
            case TweenKind.Float:
                From = new Vector4(((Func<float>)Getter!)(), 0f, 0f, 0f);
                break;
            case TweenKind.Int:
                From = new Vector4(((Func<int>)Getter!)(), 0f, 0f, 0f);
                break;
            case TweenKind.Vector2:
                From = new Vector4(((Func<Vector2>)Getter!)(), 0f, 0f);
                break;
            case TweenKind.Vector3:
                From = new Vector4(((Func<Vector3>)Getter!)(), 0f);
                break;
            case TweenKind.Color:
                var color = ((Func<Color>)Getter!)();
                From = new Vector4(color.r, color.g, color.b, color.a);
                break;
            default:
                return BeginTransformKind();
        }

        return true;
    }

    protected override void Apply(float fraction, bool newPass)
    {
        var eased = Easing.Evaluate(Ease, fraction);

        // The ends are written exactly, not as the result of an interpolation.
        var value = eased >= 1f ? To : eased <= 0f ? From : Vector4.Lerp(From, To, eased);
        switch (Kind)
        {
            case TweenKind.Value:
            case TweenKind.Float:
                ((Action<float>)Setter!)(value.X);
                break;
            case TweenKind.Int:
                // Whole steps: the interpolated value rounded, so a count from 0 to 100 shows 0 first and 100 last.
                ((Action<int>)Setter!)((int)MathF.Round(value.X, MidpointRounding.AwayFromZero));
                break;
            case TweenKind.Vector2:
                ((Action<Vector2>)Setter!)(new Vector2(value.X, value.Y));
                break;
            case TweenKind.Vector3:
                ((Action<Vector3>)Setter!)(new Vector3(value.X, value.Y, value.Z));
                break;
            case TweenKind.Color:
                ((Action<Color>)Setter!)(new Color(value.X, value.Y, value.Z, value.W));
                break;
            default:
                ApplyTransformKind(fraction, eased, new Vector3(value.X, value.Y, value.Z));
                break;
        }
    }
}
