using System.Numerics;
using System.Runtime.CompilerServices;
using ScrapHook.Platform.Scenes;

namespace ScrapHook.Platform.UI;

/// <summary>
/// Base of the components that arrange their children: it collects the layout children (the direct children that
/// are active and have a rectangle, in sibling order) and asks the group to place them when it is enabled, when its
/// rectangle's size changes, when its children change (added, removed, reordered, shown or hidden) and when code
/// calls <see cref="SetDirty"/>. The check runs once per frame and allocates nothing.
/// </summary>
public abstract class LayoutGroup : Behaviour
{
    [NonCopied]
    private readonly List<RectTransform> rectChildren = new();

    [NonCopied]
    private Vector2 lastSize = new(float.NaN, float.NaN);

    [NonCopied]
    private int lastChildSignature;

    [NonCopied]
    private bool dirty = true;

    public RectTransform RectTransform => SceneObject.RectTransform ?? SceneObject.AddComponent<RectTransform>();

    /// <summary>The children placed by the last layout, in sibling order.</summary>
    public IReadOnlyList<RectTransform> RectChildren => rectChildren;

    /// <summary>Lays the children out at the end of this frame's updates.</summary>
    public void SetDirty() => dirty = true;

    /// <summary>Collects the children and lays them out now.</summary>
    public void Rebuild()
    {
        dirty = false;
        lastSize = RectTransform.Size;
        lastChildSignature = ChildSignature();
        CollectChildren();
        UpdateLayout();
    }

    /// <summary>Places <see cref="RectChildren"/>; never called with a stale list.</summary>
    protected abstract void UpdateLayout();

    protected internal override void OnEnable() => Rebuild();

    protected internal override void LateUpdate()
    {
        if (dirty || RectTransform.Size != lastSize || ChildSignature() != lastChildSignature)
        {
            Rebuild();
        }
    }

    private void CollectChildren()
    {
        rectChildren.Clear();
        var transform = Transform;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            var child = transform.GetChild(i).SceneObject;
            if (child.ActiveSelf && !child.IsDestroyed && child.RectTransform is { } rect)
            {
                rectChildren.Add(rect);
            }
        }
    }

    // Order-sensitive mix of the children and their shown state: any change to the set of layout children moves it.
    private int ChildSignature()
    {
        var transform = Transform;
        var signature = transform.ChildCount;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            var child = transform.GetChild(i).SceneObject;
            var id = RuntimeHelpers.GetHashCode(child) * 2 + (child.ActiveSelf && !child.IsDestroyed ? 1 : 0);
            signature = unchecked(signature * 31 + id);
        }
        return signature;
    }
}
