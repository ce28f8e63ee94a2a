/*
 * Holds a ray's result and looks up body and transform through the collider on each read.
 */
using System.Numerics;
using ScrapHook.Platform.Scenes;

namespace ScrapHook.Platform.Physics;

/// <summary>The nearest surface a ray met.</summary>
public struct RaycastHit
{
    public Vector3 point;
    public Vector3 normal;
    public float distance;
    public Collider? collider;

    /// <summary>
    /// Null when the collider is null, as in a default hit.
    /// </summary>
    public readonly Rigidbody? rigidbody => collider?.attachedRigidbody;

    public readonly Transform? transform => collider?.Transform;
}
