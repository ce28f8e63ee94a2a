using System.Numerics;

namespace ScrapHook.Platform.Scenes;

/// <summary>
/// Keeps its object at a fixed pose relative to <see cref="source"/> without being its child: before each
/// physics step and after each frame's updates. Used where an object must ride along with a moving body yet live
/// elsewhere in the hierarchy.
/// </summary>
public sealed class ParentConstraint : Behaviour
{
    public Transform? source;

    /// <summary>Position in the source's local space.</summary>
    public Vector3 positionOffset;

    /// <summary>Rotation relative to the source's.</summary>
    public Quaternion rotationOffset = Quaternion.Identity;

    /// <summary>Takes the present pose relative to <paramref name="to"/> as the offsets and follows it.</summary>
    public void Bind(Transform to)
    {
        source = to;
        positionOffset = to.InverseTransformPoint(Transform.Position);
        rotationOffset = Quaternion.Normalize(Quaternion.Inverse(to.Rotation) * Transform.Rotation);
    }

    protected internal override void FixedUpdate() => Follow();

    protected internal override void LateUpdate() => Follow();

    public void Follow()
    {
        if (!source.IsAlive())
        {
            return;
        }

        Transform.Position = source!.TransformPoint(positionOffset);
        Transform.Rotation = source.Rotation * rotationOffset;
    }
}
