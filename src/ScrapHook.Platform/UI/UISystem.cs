using System.Numerics;
using ScrapHook.Platform.Input;
using ScrapHook.Platform.Rendering;
using ScrapHook.Platform.Scenes;

namespace ScrapHook.Platform.UI;

/// <summary>
/// Once per frame (after the components' Update): lays out every canvas for the present screen size, then delivers
/// each finger's down, drag and up to the top-most element under it that catches presses, passing the call up the
/// parents to the first object with a handler. A release over the object that took the press is also a click.
/// Draw order, which is also the order for "top-most": world canvases, then screen canvases by sorting order;
/// inside a canvas, parents before children and children in sibling order.
/// </summary>
public sealed class UISystem
{
    private const int MaxPointers = InputState.MaxTouches;

    private readonly RenderWorld _world;
    private readonly List<Canvas> _drawOrder = new();
    private readonly PointerState[] _pointers = new PointerState[MaxPointers];
    private readonly List<Component> _handlers = new();

    internal UISystem(RenderWorld world)
    {
        _world = world;
        for (var i = 0; i < _pointers.Length; i++)
        {
            _pointers[i] = new PointerState();
        }
    }

    /// <summary>Root canvases in drawing order, as of the last frame.</summary>
    public IReadOnlyList<Canvas> DrawOrder => _drawOrder;

    internal void Frame()
    {
        var screen = _world.Engine.Screen;
        SortCanvases();
        foreach (var canvas in _drawOrder)
        {
            canvas.Layout(screen.Width, screen.Height);
            RefreshTree(canvas.Transform);
        }
        DeliverPointers(_world.Engine.Input);
    }

    /// <summary>The top-most element under a screen point that catches presses, or null.</summary>
    public Graphic? RaycastTopMost(Vector2 screenPoint)
    {
        Graphic? top = null;
        foreach (var canvas in _drawOrder)
        {
            if (canvas.IsVisible)
            {
                Raycast(canvas.Transform, canvas, screenPoint, ref top);
            }
        }
        return top;
    }

    private void SortCanvases()
    {
        _drawOrder.Clear();
        foreach (var canvas in _world.Canvases)
        {
            if (canvas.IsVisible && canvas.IsRootCanvas)
            {
                _drawOrder.Add(canvas);
            }
        }
        // Insertion sort: stable, allocation-free, and the list is nearly sorted from frame to frame.
        for (var i = 1; i < _drawOrder.Count; i++)
        {
            var item = _drawOrder[i];
            var j = i - 1;
            while (j >= 0 && Compare(_drawOrder[j], item) > 0)
            {
                _drawOrder[j + 1] = _drawOrder[j];
                j--;
            }
            _drawOrder[j + 1] = item;
        }
    }

    private static int Compare(Canvas a, Canvas b)
    {
        var worldA = a.RenderMode == RenderMode.WorldSpace ? 0 : 1;
        var worldB = b.RenderMode == RenderMode.WorldSpace ? 0 : 1;
        return worldA != worldB ? worldA.CompareTo(worldB) : a.SortingOrder.CompareTo(b.SortingOrder);
    }

    // Top down, handing each element its parent's rectangle: every rectangle is worked out once per frame
    // instead of once for each element below it. A branch laid out before, with nothing in it changed since and its
    // top given the same rectangle (bit for bit), would answer the same everywhere and move nothing: it is skipped.
    private static void RefreshTree(Transform node)
    {
        node.LayoutClean = true;
        var rect = node.SceneObject.RectTransform;
        if (rect is null)
        {
            RefreshChildren(node, null);
            return;
        }

        rect.Refresh();
        RefreshChildren(node, rect.Rect);
    }

    private static void RefreshChildren(Transform node, UIRect? parentRect)
    {
        for (var i = 0; i < node.ChildCount; i++)
        {
            var child = node.GetChild(i);
            var rect = child.SceneObject.RectTransform;
            if (rect is null)
            {
                child.LayoutClean = true;
                RefreshChildren(child, null);
                continue;
            }

            if (parentRect is { } within)
            {
                if (child.LayoutClean && rect.KnowsLayoutWithin(within))
                {
                    continue;
                }

                // Marked before the walk below, so a change made in the branch meanwhile marks it again.
                child.LayoutClean = true;
                RefreshChildren(child, rect.RefreshWithin(within));
                continue;
            }

            // A child whose parent has no rectangle is a root, as its own Refresh would find.
            child.LayoutClean = true;
            RefreshChildren(child, RefreshRoot(rect));
        }
    }

    private static UIRect RefreshRoot(RectTransform rect)
    {
        rect.Refresh();
        return rect.Rect;
    }

    private static void Raycast(Transform node, Canvas canvas, Vector2 screenPoint, ref Graphic? top)
    {
        var obj = node.SceneObject;
        if (!obj.ActiveInHierarchy || obj.IsDestroyed)
        {
            return;
        }
        if (obj.GetComponent<CanvasGroup>() is { BlocksRaycasts: false })
        {
            return;
        }
        if (obj.GetComponent<Graphic>() is { RaycastTarget: true, IsVisible: true } graphic
            && RectTransformUtility.RectangleContainsScreenPoint(graphic.RectTransform, screenPoint, canvas.EventCamera))
        {
            top = graphic;
        }
        for (var i = 0; i < node.ChildCount; i++)
        {
            Raycast(node.GetChild(i), canvas, screenPoint, ref top);
        }
    }

    private void DeliverPointers(InputState input)
    {
        for (var i = 0; i < input.TouchCount; i++)
        {
            var touch = input.GetTouch(i);
            var state = Find(touch.FingerId, touch.Phase == TouchPhase.Began);
            if (state is null)
            {
                continue;
            }
            var data = state.Data;
            data.PointerId = touch.FingerId;
            data.Delta = touch.Position - data.Position;
            data.Position = touch.Position;
            switch (touch.Phase)
            {
                case TouchPhase.Began:
                    Press(state, touch.Position);
                    break;
                case TouchPhase.Moved:
                    if (state.Drag is { } drag && drag.IsAlive())
                    {
                        Call<IDragHandler>(drag, data, static (h, d) => h.OnDrag(d));
                    }
                    break;
                case TouchPhase.Ended:
                case TouchPhase.Canceled:
                    Release(state, touch.Position, touch.Phase == TouchPhase.Ended);
                    break;
            }
        }
    }

    private void Press(PointerState state, Vector2 position)
    {
        var data = state.Data;
        data.Delta = Vector2.Zero;
        data.PressPosition = position;
        var hit = RaycastTopMost(position)?.SceneObject;
        data.PointerPressRaycast = hit;
        state.Press = hit is null ? null : FindHandler<IPointerDownHandler>(hit);
        state.Click = hit is null ? null : FindHandler<IPointerClickHandler>(hit);
        state.Drag = hit is null ? null : FindHandler<IDragHandler>(hit);
        data.PointerPress = state.Press ?? state.Click;
        if (state.Press is { } press)
        {
            Call<IPointerDownHandler>(press, data, static (h, d) => h.OnPointerDown(d));
        }
    }

    private void Release(PointerState state, Vector2 position, bool mayClick)
    {
        var data = state.Data;
        if (state.Press is { } press && press.IsAlive())
        {
            Call<IPointerUpHandler>(press, data, static (h, d) => h.OnPointerUp(d));
        }
        if (mayClick && state.Click is { } click && click.IsAlive())
        {
            var hit = RaycastTopMost(position)?.SceneObject;
            if (hit is not null && FindHandler<IPointerClickHandler>(hit) == click)
            {
                Call<IPointerClickHandler>(click, data, static (h, d) => h.OnPointerClick(d));
            }
        }
        state.Active = false;
        state.Press = null;
        state.Click = null;
        state.Drag = null;
    }

    private PointerState? Find(int fingerId, bool create)
    {
        PointerState? free = null;
        foreach (var state in _pointers)
        {
            if (state.Active && state.FingerId == fingerId)
            {
                return state;
            }
            if (!state.Active)
            {
                free ??= state;
            }
        }
        if (!create || free is null)
        {
            return null;
        }
        free.Active = true;
        free.FingerId = fingerId;
        return free;
    }

    // The first object from `start` up through its parents with an enabled handler of type T.
    private static SceneObject? FindHandler<T>(SceneObject start)
        where T : class
    {
        for (var t = start.Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<T>() is { } handler && (handler is not Behaviour b || b.IsActiveAndEnabled))
            {
                return t.SceneObject;
            }
        }
        return null;
    }

    // Every enabled handler of the object gets the call (a button and its press animation side by side), in
    // component order; components added or removed by a handler take effect from the next call.
    private void Call<T>(SceneObject target, PointerEventData data, Action<T, PointerEventData> call)
        where T : class
    {
        _handlers.Clear();
        target.GetComponents(_handlers);
        var count = _handlers.Count;
        for (var i = 0; i < count; i++)
        {
            var component = _handlers[i];
            if (component is not T handler || (component is Behaviour b && !b.IsActiveAndEnabled))
            {
                continue;
            }
            try
            {
                call(handler, data);
            }
            catch (Exception e)
            {
                _world.Engine.Log.Error($"UI: {typeof(T).Name} on \"{target.Name}\" failed: {e.GetType().Name}: {e.Message}");
            }
        }
        _handlers.Clear();
    }

    private sealed class PointerState
    {
        public bool Active;
        public int FingerId;
        public SceneObject? Press;
        public SceneObject? Click;
        public SceneObject? Drag;
        public readonly PointerEventData Data = new();
    }
}
