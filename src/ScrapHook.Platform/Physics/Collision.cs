using System.Numerics;

namespace ScrapHook.Platform.Physics;

/// <summary>What a behaviour is told when one of its solid colliders starts touching another.</summary>
public readonly struct Collision
{
    public Collision(Collider collider, Vector3 relativeVelocity, Vector3 point, Vector3 normal)
    {
        this.collider = collider;
        this.relativeVelocity = relativeVelocity;
        this.point = point;
        this.normal = normal;
    }

    /// <summary>The other collider.</summary>
    public readonly Collider collider;

    /// <summary>This body's velocity minus the other's when they met.</summary>
    public readonly Vector3 relativeVelocity;

    /// <summary>A contact point in world space.</summary>
    public readonly Vector3 point;

    /// <summary>The contact normal, pointing from the other collider towards this one.</summary>
    public readonly Vector3 normal;

    public Rigidbody? rigidbody => collider.attachedRigidbody;
}
