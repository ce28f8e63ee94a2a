using System.Numerics;
using ScrapHook.Platform.Mathematics;
using ScrapHook.Platform.UI;

namespace ScrapHook.Toolkit.Util;

/// <summary>
/// Places the layout children on a circle of <see cref="radius"/> around the group's pivot. The first slot is at
/// <see cref="offset"/> degrees from the top, counterclockwise; the slots are 360° / child count apart
/// (<see cref="EMode.AverageFill"/>) or <see cref="spacing"/> degrees apart (<see cref="EMode.FixedStep"/>).
/// Clockwise filling hands the slots to the children in reverse order, so the list reads clockwise from the top.
/// Setting a property lays the children out again at once.
/// </summary>
public sealed class CircleLayoutGroup : LayoutGroup
{
    public enum EMode
    {
        AverageFill = 0,
        FixedStep = 1,
    }

    public const float ONE_CIRCLE = 360f;

    public bool lookAtToPivot;
    public float offset;
    public float spacing = 10f;
    public float radius = 10f;
    public EMode mode = EMode.AverageFill;
    public bool clockwise = true;

    public float Radius
    {
        get => radius;
        set
        {
            radius = value;
            Rebuild();
        }
    }

    public float Spacing
    {
        get => spacing;
        set
        {
            spacing = value;
            Rebuild();
        }
    }

    public float Offset
    {
        get => offset;
        set
        {
            offset = value;
            Rebuild();
        }
    }

    public bool LookAtToPivot
    {
        get => lookAtToPivot;
        set
        {
            lookAtToPivot = value;
            Rebuild();
        }
    }

    public EMode Mode
    {
        get => mode;
        set
        {
            mode = value;
            Rebuild();
        }
    }

    public bool Clockwise
    {
        get => clockwise;
        set
        {
            clockwise = value;
            Rebuild();
        }
    }

    /// <summary>Lays the children out now.</summary>
    public void ManualUpdateLayout() => Rebuild();

    protected override void UpdateLayout()
    {
        var children = RectChildren;
        var n = children.Count;
        if (n == 0)
        {
            return;
        }
        var step = mode == EMode.FixedStep ? spacing : ONE_CIRCLE / n;
        for (var i = 0; i < n; i++)
        {
            var child = children[clockwise ? n - 1 - i : i].Transform;
            var angle = (step * i + offset) * MathX.Deg2Rad;
            // The up axis turned counterclockwise on the screen by the slot's angle.
            var direction = new Vector3(-MathF.Sin(angle), MathF.Cos(angle), 0f);
            var position = direction * radius;
            child.LocalPosition = new Vector3(position.X, position.Y, child.LocalPosition.Z);
            if (lookAtToPivot)
            {
                var toCentre = -position;
                var up = toCentre.LengthSquared() < 1e-10f ? Vector3.Zero : Vector3.Normalize(toCentre);
                child.LocalRotation = up == Vector3.Zero ? Quaternion.Identity : MathX.LookRotation(Vector3.UnitZ, up);
            }
        }
    }
}
