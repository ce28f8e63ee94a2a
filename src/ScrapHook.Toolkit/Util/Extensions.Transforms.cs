/*
 * Edits single coordinates of transforms and vectors, turns transforms toward points, measures
 * world boxes and places UI rectangles. Extensions on a transform or rectangle write to that
 * object at once, while those on a vector or quaternion return a new value and leave the caller's
 * own as it was. The corner setters turn a wanted corner into a pivot position and hand it to one
 * shared writer that keeps z. The world box is built by merging the transformed box of each mesh
 * found below a transform. No state is kept between calls.
 */
using System.Numerics;
using ScrapHook.Platform.Mathematics;
using ScrapHook.Platform.Rendering;
using ScrapHook.Platform.Scenes;
using ScrapHook.Platform.UI;

namespace ScrapHook.Toolkit.Util;

/// <summary>Helpers over transforms, vectors, rotations and UI rectangles.</summary>
public static partial class Extensions
{
    /// <summary>
    /// Moves along the world x axis, whatever the transform's rotation. The whole vector is read,
    /// changed and assigned back, because a component of a struct returned by a property cannot be
    /// set in place.
    /// </summary>
    public static void AddX(this Transform transform, float value) => transform.Position += new Vector3(value, 0f, 0f);

    public static void AddY(this Transform transform, float value) => transform.Position += new Vector3(0f, value, 0f);

    public static void AddZ(this Transform transform, float value) => transform.Position += new Vector3(0f, 0f, value);

    public static void SetX(this Transform transform, float value) => transform.Position = transform.Position with { X = value };

    public static void SetY(this Transform transform, float value) => transform.Position = transform.Position with { Y = value };

    public static void SetZ(this Transform transform, float value) => transform.Position = transform.Position with { Z = value };

    /// <summary>
    /// The offset is applied to the position relative to the parent, so the parent's rotation and
    /// scale affect how far and which way the object moves in the world.
    /// </summary>
    public static void AddLocalX(this Transform transform, float value) => transform.LocalPosition += new Vector3(value, 0f, 0f);

    public static void AddLocalY(this Transform transform, float value) => transform.LocalPosition += new Vector3(0f, value, 0f);

    public static void AddLocalZ(this Transform transform, float value) => transform.LocalPosition += new Vector3(0f, 0f, value);

    public static void SetLocalX(this Transform transform, float value) =>
        transform.LocalPosition = transform.LocalPosition with { X = value };

    public static void SetLocalY(this Transform transform, float value) =>
        transform.LocalPosition = transform.LocalPosition with { Y = value };

    public static void SetLocalZ(this Transform transform, float value) =>
        transform.LocalPosition = transform.LocalPosition with { Z = value };

    /// <summary>
    /// Unlike the transform overload of the same name, this changes nothing in place: the vector
    /// arrives by value, so a caller that drops the result loses the edit.
    /// </summary>
    public static Vector3 SetX(this Vector3 vector, float value) => vector with { X = value };

    public static Vector3 SetY(this Vector3 vector, float value) => vector with { Y = value };

    public static Vector3 SetZ(this Vector3 vector, float value) => vector with { Z = value };

    public static Vector3 ResetX(this Vector3 vector) => vector with { X = 0f };

    public static Vector3 ResetY(this Vector3 vector) => vector with { Y = 0f };

    public static Vector3 ResetZ(this Vector3 vector) => vector with { Z = 0f };

    /// <summary>
    /// A value outside the three named axes returns the vector unchanged instead of throwing. For
    /// example, (1, 2, 3) on Axes.Y with 5 gives (1, 7, 3).
    /// </summary>
    public static Vector3 IncreaseOnAxis(this Vector3 value, Axes axis, float incValue) => axis switch
    {
        Axes.X => value with { X = value.X + incValue },
        Axes.Y => value with { Y = value.Y + incValue },
        Axes.Z => value with { Z = value.Z + incValue },
        _ => value,
    };

    /// <summary>The last child; null when there is none.</summary>
    public static Transform? GetLastChild(this Transform transform) =>
        transform.ChildCount == 0 ? null : transform.GetChild(transform.ChildCount - 1);

    /// <summary>Turns about the vertical axis only, to look at <paramref name="point"/>.</summary>
    public static void LookAtY(this Transform transform, Vector3 point)
    {
        var position = transform.Position;
        // The height difference is zeroed, so the direction is level and a higher or lower point
        // causes no tilt. The assignment replaces the whole rotation, so earlier pitch and roll
        // are lost.
        transform.Rotation = MathX.LookRotation(new Vector3(point.X - position.X, 0f, point.Z - position.Z), Vector3.UnitY);
    }

    /// <summary>The rotation that would look from <paramref name="self"/> at <paramref name="target"/> (not applied).</summary>
    public static Quaternion GetLookAtRotation(this Transform self, Transform target) =>
        MathX.LookRotation(target.Position - self.Position, Vector3.UnitY);

    /// <summary>Each of x, y and z read as twice the arc tangent of its ratio to w in degrees, clamped to plus or minus
    /// its bound and turned back; w is 1 and the result is not normalized.</summary>
    public static Quaternion ClampRotation(this Quaternion q, Vector3 bounds) =>
        new(ClampComponent(q.X, q.W, bounds.X), ClampComponent(q.Y, q.W, bounds.Y), ClampComponent(q.Z, q.W, bounds.Z), 1f);

    /// <summary>The world box around every mesh renderer of the transform and its descendants (inactive ones too);
    /// with none, an empty box at the transform's position.</summary>
    public static Bounds GetWorldBound(this Transform t)
    {
        var renderers = new List<MeshRenderer>();
        t.SceneObject.GetComponentsInChildren(renderers, includeInactive: true);
        bool any = false;
        Vector3 min = default, max = default;
        foreach (var renderer in renderers)
        {
            // Renderers without a mesh have no box to add, so they leave the running extent and
            // the flag untouched.
            if (renderer.Mesh is not { } mesh)
                continue;
            WorldBox(mesh.Bounds, renderer.Transform.LocalToWorld, out var boxMin, out var boxMax);
            // The first box is taken as it is. Merging it with the zero defaults would stretch the
            // result to the world origin.
            min = any ? Vector3.Min(min, boxMin) : boxMin;
            max = any ? Vector3.Max(max, boxMax) : boxMax;
            any = true;
        }
        // Corners (1, 0, 0) and (3, 2, 2) become centre (2, 1, 1) and full size (2, 2, 2).
        return any ? new Bounds((min + max) * 0.5f, max - min) : new Bounds(t.Position, Vector3.Zero);
    }

    /// <summary>
    /// Only the local scale becomes one, so scaling inherited from parents still applies.
    /// </summary>
    public static void SetDefaultScale(this RectTransform trans) => trans.Transform.LocalScale = Vector3.One;

    public static void SetPivotAndAnchors(this RectTransform trans, Vector2 aVec)
    {
        trans.Pivot = aVec;
        trans.AnchorMin = aVec;
        trans.AnchorMax = aVec;
    }

    public static void SetPositionOfPivot(this RectTransform trans, Vector2 newPos) => SetLocalXY(trans, newPos.X, newPos.Y);

    /// <summary>
    /// The pivot is a fraction of the size, measured from the left bottom corner. With size (100,
    /// 50), pivot (0.5, 0.5) and corner (10, 20), the pivot goes to (60, 45).
    /// </summary>
    public static void SetLeftBottomPosition(this RectTransform trans, Vector2 newPos)
    {
        var size = trans.Size;
        SetLocalXY(trans, newPos.X + trans.Pivot.X * size.X, newPos.Y + trans.Pivot.Y * size.Y);
    }

    /// <summary>
    /// The top edge lies (1 - pivot.Y) of the height above the pivot, so that part is subtracted:
    /// with the same numbers, y becomes 20 - 25 = -5.
    /// </summary>
    public static void SetLeftTopPosition(this RectTransform trans, Vector2 newPos)
    {
        var size = trans.Size;
        SetLocalXY(trans, newPos.X + trans.Pivot.X * size.X, newPos.Y - (1f - trans.Pivot.Y) * size.Y);
    }

    public static void SetRightBottomPosition(this RectTransform trans, Vector2 newPos)
    {
        var size = trans.Size;
        SetLocalXY(trans, newPos.X - (1f - trans.Pivot.X) * size.X, newPos.Y + trans.Pivot.Y * size.Y);
    }

    public static void SetRightTopPosition(this RectTransform trans, Vector2 newPos)
    {
        var size = trans.Size;
        SetLocalXY(trans, newPos.X - (1f - trans.Pivot.X) * size.X, newPos.Y - (1f - trans.Pivot.Y) * size.Y);
    }

    /// <summary>Grows or shrinks the rectangle to <paramref name="newSize"/> about its pivot, whatever its anchors.</summary>
    public static void SetSize(this RectTransform trans, Vector2 newSize) => trans.SizeDelta += newSize - trans.Size;

    /// <summary>
    /// Passing the current height makes the y part of the size change zero, so only the width is
    /// altered.
    /// </summary>
    public static void SetWidth(this RectTransform trans, float newSize) => trans.SetSize(new Vector2(newSize, trans.Size.Y));

    public static void SetHeight(this RectTransform trans, float newSize) => trans.SetSize(new Vector2(trans.Size.X, newSize));

    /// <summary>Scrolls <paramref name="contentPanel"/> so that <paramref name="item"/> comes to the scroll view's
    /// edge along one axis: the content's anchored coordinate becomes content minus item minus the item's size delta,
    /// both positions seen from the scroll view.</summary>
    public static void SetSnapToChild(this RectTransform scrollRect, RectTransform contentPanel, RectTransform item, bool isX)
    {
        // Both points are taken into the scroll view's space, so its own placement in the world
        // drops out of their difference.
        var c = scrollRect.Transform.InverseTransformPoint(contentPanel.Transform.Position);
        var i = scrollRect.Transform.InverseTransformPoint(item.Transform.Position);
        var anchored = contentPanel.AnchoredPosition;
        // With content at -50, item at 150 and a size delta of 100, the coordinate becomes -300.
        // The other axis keeps its scroll.
        contentPanel.AnchoredPosition = isX
            ? anchored with { X = c.X - i.X - item.SizeDelta.X }
            : anchored with { Y = c.Y - i.Y - item.SizeDelta.Y };
    }

    private static void SetLocalXY(RectTransform trans, float x, float y) =>
        trans.Transform.LocalPosition = new Vector3(x, y, trans.Transform.LocalPosition.Z);

    /// <summary>
    /// The bound is in degrees and must not be negative, since Math.Clamp throws when its minimum
    /// exceeds its maximum.
    /// </summary>
    private static float ClampComponent(float component, float w, float bound)
    {
        // The arc tangent gives half the turn in radians, so 360 / pi both doubles it and converts
        // to degrees. A ratio of 1 reads as 90 degrees; with a bound of 45, the result is tan(22.5
        // degrees), about 0.414.
        float angle = MathF.Atan(component / w) * 360f / MathF.PI;
        angle = Math.Clamp(angle, -bound, bound);
        return MathF.Tan(angle * MathF.PI / 360f);
    }

    /// <summary>
    /// All eight corners are transformed because rotation can make any of them the outermost. The
    /// result encloses the turned local box, so it can be larger than the mesh itself.
    /// </summary>
    private static void WorldBox(in Bounds local, in Matrix4x4 localToWorld, out Vector3 min, out Vector3 max)
    {
        var half = local.Size * 0.5f;
        // Starting from opposite infinities lets the first corner set both limits.
        min = new Vector3(float.PositiveInfinity);
        max = new Vector3(float.NegativeInfinity);
        for (int corner = 0; corner < 8; corner++)
        {
            // The three low bits of the corner number pick the sides of x, y and z: corner 5
            // (binary 101) is +x, -y, +z.
            var offset = new Vector3((corner & 1) == 0 ? -half.X : half.X, (corner & 2) == 0 ? -half.Y : half.Y,
                (corner & 4) == 0 ? -half.Z : half.Z);
            var p = Vector3.Transform(local.Center + offset, localToWorld);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
    }
}
