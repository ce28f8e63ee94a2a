using System.Numerics;
using ScrapHook.Platform.Scenes;

namespace ScrapHook.Platform.UI;

/// <summary>What a UI pointer call is about: which finger, where (screen pixels, bottom left, y up) and since when.</summary>
public sealed class PointerEventData
{
    public int PointerId { get; internal set; }
    public Vector2 Position { get; internal set; }
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }

    /// <summary>The element the finger went down on (the one hit, before handlers are looked up).</summary>
    public SceneObject? PointerPressRaycast { get; internal set; }

    /// <summary>The object whose handler took the press.</summary>
    public SceneObject? PointerPress { get; internal set; }
}

public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}

public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}

public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}

public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}

/// <summary>A list of parameterless listeners a UI control calls (a button's click).</summary>
public sealed class UIEvent
{
    private readonly List<Action> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener) => _listeners.Add(listener);

    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Calls every listener in order; one that throws is reported and the rest still run.</summary>
    public void Invoke(Action<string>? onError = null)
    {
        for (var i = 0; i < _listeners.Count; i++)
        {
            try
            {
                _listeners[i]();
            }
            catch (Exception e) when (onError is not null)
            {
                onError($"UI: a listener failed: {e.GetType().Name}: {e.Message}");
            }
        }
    }
}
