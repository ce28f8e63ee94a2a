using System.Numerics;
using System.Runtime.CompilerServices;
using ScrapHook.Platform.Scenes;

namespace ScrapHook.Toolkit.Util;

/// <summary>
/// Stands <see cref="transforms"/> evenly on a circle of <see cref="radius"/> around the world origin, each at its
/// own height and looking at <see cref="lookAtTarget"/>. When the children change and a look-at target is set, the
/// list is rebuilt from all children in order and placed again. Nothing is placed before the first frame.
/// </summary>
public sealed class CircularPositioner : Behaviour
{
    public Transform[]? transforms;
    public float radius = 30f;
    public Transform? lookAtTarget;

    [NonCopied]
    private int childSignature;

    [NonCopied]
    private bool watching;

    public void Calculate()
    {
        if (transforms is null)
        {
            return;
        }
        var n = transforms.Length;
        for (var i = 0; i < n; i++)
        {
            var placed = transforms[i];
            if (!placed.IsAlive())
            {
                continue;
            }
            var theta = i * 2f * MathF.PI / n;
            placed.Position = new Vector3(MathF.Cos(theta) * radius, placed.Position.Y, MathF.Sin(theta) * radius);
            if (lookAtTarget.IsAlive())
            {
                placed.LookAt(lookAtTarget!.Position, Vector3.UnitY);
            }
        }
    }

    protected override void Start()
    {
        childSignature = ChildSignature();
        watching = true;
    }

    protected override void LateUpdate()
    {
        if (!watching)
        {
            return;
        }
        var signature = ChildSignature();
        if (signature == childSignature)
        {
            return;
        }
        childSignature = signature;
        if (!lookAtTarget.IsAlive())
        {
            return;
        }
        var children = new Transform[Transform.ChildCount];
        for (var i = 0; i < children.Length; i++)
        {
            children[i] = Transform.GetChild(i);
        }
        transforms = children;
        Calculate();
    }

    private int ChildSignature()
    {
        var signature = Transform.ChildCount;
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            signature = unchecked(signature * 31 + RuntimeHelpers.GetHashCode(Transform.GetChild(i)));
        }
        return signature;
    }
}
