namespace ScrapHook.Platform.Physics;

/// <summary>
/// Grip of a tyre as a function of its slip: rising linearly from (0, 0) to the extremum, falling smoothly to the
/// asymptote, flat beyond it; every value is scaled by <see cref="stiffness"/>. Past the extremum the tyre slides and
/// grips less, which is what lets a car drift when pushed hard.
/// </summary>
public struct WheelFrictionCurve
{
    public float extremumSlip;
    public float extremumValue;
    public float asymptoteSlip;
    public float asymptoteValue;
    public float stiffness;

    public WheelFrictionCurve(float extremumSlip, float extremumValue, float asymptoteSlip, float asymptoteValue, float stiffness)
    {
        this.extremumSlip = extremumSlip;
        this.extremumValue = extremumValue;
        this.asymptoteSlip = asymptoteSlip;
        this.asymptoteValue = asymptoteValue;
        this.stiffness = stiffness;
    }

    /// <summary>Rolling direction: full grip up to a slip ratio of 0.4, half grip from 0.8 (spinning or locked).</summary>
    public static WheelFrictionCurve DefaultForward => new(0.4f, 1f, 0.8f, 0.5f, 1f);

    /// <summary>Sideways: full grip up to a slip of 0.2, three quarters from 0.5 (sliding).</summary>
    public static WheelFrictionCurve DefaultSideways => new(0.2f, 1f, 0.5f, 0.75f, 1f);

    /// <summary>The friction coefficient at the given slip (its sign is ignored).</summary>
    public readonly float Evaluate(float slip)
    {
        var s = MathF.Abs(slip);
        float value;
        if (s <= extremumSlip)
        {
            value = extremumSlip > 0f ? extremumValue * s / extremumSlip : extremumValue;
        }
        else if (s >= asymptoteSlip)
        {
            value = asymptoteValue;
        }
        else
        {
            var t = (s - extremumSlip) / (asymptoteSlip - extremumSlip);
            t = t * t * (3f - 2f * t);
            value = extremumValue + (asymptoteValue - extremumValue) * t;
        }
        return MathF.Max(0f, value * stiffness);
    }

    /// <summary>
    /// The largest friction coefficient the tyre can hold at this slip: before the extremum the tyre still sticks, so
    /// it can hold the peak; past it the curve's falling value applies.
    /// </summary>
    internal readonly float Grip(float slip) =>
        MathF.Abs(slip) <= extremumSlip ? MathF.Max(0f, extremumValue * stiffness) : Evaluate(slip);
}
