using System.Numerics;

namespace ScrapHook.Platform.Physics;

/// <summary>A wheel's contact with the ground in the last physics step.</summary>
public struct WheelHit
{
    /// <summary>Where the tyre touches the ground, in world space.</summary>
    public Vector3 point;

    /// <summary>The ground's surface normal at the contact.</summary>
    public Vector3 normal;

    /// <summary>The tyre's rolling direction along the ground (steer included).</summary>
    public Vector3 forwardDir;

    /// <summary>The tyre's sideways direction along the ground (to its right).</summary>
    public Vector3 sidewaysDir;

    /// <summary>The suspension force pressing the tyre on the ground, in newtons.</summary>
    public float force;

    /// <summary>Slip in the rolling direction: positive while the wheel spins faster than the ground passes, negative while it
    /// turns slower (braking, locked).</summary>
    public float forwardSlip;

    /// <summary>Sideways slip: the sideways speed of the tyre over its ground speed (at least 1 m/s), positive to its right.</summary>
    public float sidewaysSlip;

    /// <summary>The ground collider.</summary>
    public Collider? collider;
}
