using System.Numerics;
using ScrapHook.Platform.Scenes;

namespace ScrapHook.Platform.UI;

/// <summary>
/// The rectangle of a UI element inside its parent's rectangle. The anchors are fractions of the parent's rectangle
/// (equal anchors pin a point, different ones stretch the element with the parent); <see cref="SizeDelta"/> is the size
/// added to the anchored span, <see cref="Pivot"/> the fraction of the own rectangle that sits at the anchored
/// position. The element's transform holds the truth of where it is: <see cref="AnchoredPosition"/> is its local
/// position measured from the anchor point, and when the parent's rectangle changes (a resized window) the local
/// position moves with the anchors so the anchored position stays. Units are canvas units (pixels divided by the
/// canvas scale), y up.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _sizeDelta = new(100, 100);
    private Vector2 _anchorReference;
    private bool _hasReference;

    // The last layout pass's answer and the parent rectangle it was given: with the same parent rectangle (bit for
    // bit) and nothing of this element changed since, the pass would move nothing and answer the same.
    [NonCopied]
    private bool _layoutKnown;

    [NonCopied]
    private UIRect _layoutParent;

    [NonCopied]
    private UIRect _layoutRect;

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => KeepingAnchoredPosition(() => { _anchorMin = value; ForgetLayout(); });
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => KeepingAnchoredPosition(() => { _anchorMax = value; ForgetLayout(); });
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set => KeepingAnchoredPosition(() => { _pivot = value; ForgetLayout(); });
    }

    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set
        {
            _sizeDelta = value;
            ForgetLayout();
        }
    }

    public Vector2 AnchoredPosition
    {
        get
        {
            Refresh();
            var local = Transform.LocalPosition;
            return new Vector2(local.X, local.Y) - _anchorReference;
        }
        set
        {
            Refresh();
            var local = Transform.LocalPosition;
            var target = _anchorReference + value;
            Transform.LocalPosition = new Vector3(target.X, target.Y, local.Z);
        }
    }

    /// <summary>The rectangle in the element's own space: its origin is the pivot.</summary>
    public UIRect Rect
    {
        get
        {
            var size = Size;
            return new UIRect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Width and height in canvas units (never negative).</summary>
    public Vector2 Size
    {
        get
        {
            var parent = ParentRect;
            Vector2 size;
            if (parent is null)
            {
                var canvas = SceneObject.GetComponent<Canvas>();
                size = canvas is not null && canvas.RenderMode != RenderMode.WorldSpace ? canvas.CanvasSize : _sizeDelta;
            }
            else
            {
                size = parent.Size * (_anchorMax - _anchorMin) + _sizeDelta;
            }
            return Vector2.Max(size, Vector2.Zero);
        }
    }

    public float Width => Size.X;
    public float Height => Size.Y;

    /// <summary>The parent's rectangle transform, or null at a canvas root.</summary>
    public RectTransform? ParentRect => Transform.Parent?.SceneObject.RectTransform;

    /// <summary>Sets <see cref="SizeDelta"/> so the element is <paramref name="size"/> wide/high with its anchors.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var parentSize = ParentRect?.Size ?? Vector2.Zero;
        ForgetLayout();
        if (axis == Axis.Horizontal)
        {
            _sizeDelta.X = size - parentSize.X * (_anchorMax.X - _anchorMin.X);
        }
        else
        {
            _sizeDelta.Y = size - parentSize.Y * (_anchorMax.Y - _anchorMin.Y);
        }
    }

    /// <summary>Pins the element to one anchor point with the given size and anchored position.</summary>
    public void Place(Vector2 anchor, Vector2 pivot, Vector2 size, Vector2 anchoredPosition)
    {
        _anchorMin = anchor;
        _anchorMax = anchor;
        _pivot = pivot;
        _sizeDelta = size;
        _hasReference = false;
        ForgetLayout();
        Transform.LocalPosition = Vector3.Zero;
        AnchoredPosition = anchoredPosition;
    }

    /// <summary>Stretches the element over its parent between two anchors, inset by the given offsets.</summary>
    public void Stretch(Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax)
    {
        _anchorMin = anchorMin;
        _anchorMax = anchorMax;
        _pivot = new Vector2(0.5f, 0.5f);
        _sizeDelta = offsetMax - offsetMin;
        _hasReference = false;
        ForgetLayout();
        Transform.LocalPosition = Vector3.Zero;
        AnchoredPosition = (offsetMin + offsetMax) * 0.5f;
    }

    /// <summary>The four corners in world space: bottom left, top left, top right, bottom right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4)
        {
            throw new ArgumentException("four corners are written", nameof(corners));
        }
        var rect = Rect;
        corners[0] = Transform.TransformPoint(new Vector3(rect.X, rect.Y, 0));
        corners[1] = Transform.TransformPoint(new Vector3(rect.X, rect.YMax, 0));
        corners[2] = Transform.TransformPoint(new Vector3(rect.XMax, rect.YMax, 0));
        corners[3] = Transform.TransformPoint(new Vector3(rect.XMax, rect.Y, 0));
    }

    /// <summary>
    /// Moves the local position along when the anchor point moved since the last look (the parent was resized or the
    /// anchors changed). The first look takes the present local position as the anchored position.
    /// </summary>
    internal void Refresh() => ApplyAnchorReference(ComputeAnchorReference(), inPass: false);

    /// <summary>
    /// <see cref="Refresh"/> for an element whose parent's rectangle is already known (the layout pass walks the
    /// tree top down); answers the element's own rectangle for its children.
    /// </summary>
    internal UIRect RefreshWithin(in UIRect parentRect)
    {
        if (KnowsLayoutWithin(parentRect))
        {
            return _layoutRect;
        }

        ApplyAnchorReference(AnchorReferenceIn(parentRect), inPass: true);
        var size = Vector2.Max(new Vector2(parentRect.Width, parentRect.Height) * (_anchorMax - _anchorMin) + _sizeDelta, Vector2.Zero);
        _layoutRect = new UIRect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        _layoutParent = parentRect;
        _layoutKnown = true;
        return _layoutRect;
    }

    /// <summary>Whether <see cref="RefreshWithin"/> would answer its kept answer at once for this parent rectangle.</summary>
    internal bool KnowsLayoutWithin(in UIRect parentRect) => _layoutKnown && SameBits(parentRect, _layoutParent);

    private static bool SameBits(in UIRect a, in UIRect b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Width) == BitConverter.SingleToInt32Bits(b.Width)
        && BitConverter.SingleToInt32Bits(a.Height) == BitConverter.SingleToInt32Bits(b.Height);

    // In the layout pass the element answers again at once; outside it the next pass has to look again.
    private void ApplyAnchorReference(Vector2 reference, bool inPass)
    {
        if (!_hasReference)
        {
            ForgetLayout(inPass);
            _hasReference = true;
            var local0 = Transform.LocalPosition;
            Transform.LocalPosition = new Vector3(local0.X + reference.X, local0.Y + reference.Y, local0.Z);
            _anchorReference = reference;
            return;
        }
        if (reference == _anchorReference)
        {
            return;
        }
        ForgetLayout(inPass);
        var delta = reference - _anchorReference;
        var local = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(local.X + delta.X, local.Y + delta.Y, local.Z);
        _anchorReference = reference;
    }

    // The anchor point in the parent's space, where an anchored position of zero puts the pivot.
    private Vector2 ComputeAnchorReference()
    {
        var parent = ParentRect;
        return parent is null ? Vector2.Zero : AnchorReferenceIn(parent.Rect);
    }

    private Vector2 AnchorReferenceIn(in UIRect rect)
    {
        var anchor = _anchorMin + (_anchorMax - _anchorMin) * _pivot;
        return new Vector2(rect.X + rect.Width * anchor.X, rect.Y + rect.Height * anchor.Y);
    }

    // The kept answer is gone; unless the pass is about to answer again, the pass walks this element's branch again.
    private void ForgetLayout(bool inPass = false)
    {
        _layoutKnown = false;
        if (!inPass)
        {
            Transform.NoteLayoutChange();
        }
    }

    private void KeepingAnchoredPosition(Action change)
    {
        var anchored = AnchoredPosition;
        change();
        AnchoredPosition = anchored;
    }

    /// <summary>Makes a UI element under <paramref name="parent"/> with a rectangle transform.</summary>
    public static RectTransform Create(string name, Transform parent)
    {
        var obj = new SceneObject(name, parent);
        return obj.AddComponent<RectTransform>();
    }
}

public enum Axis
{
    Horizontal,
    Vertical,
}

/// <summary>A rectangle: bottom-left corner and size, y up.</summary>
public readonly record struct UIRect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    public bool Contains(Vector2 point) => point.X >= X && point.X <= XMax && point.Y >= Y && point.Y <= YMax;
}
