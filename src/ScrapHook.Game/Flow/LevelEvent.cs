namespace ScrapHook.Game.Flow;

/// <summary>
/// The handlers of one of the level's events. A multicast delegate is made anew for every handler taken off it, and
/// cars leave the level's events when they go in the middle of a fight; this list takes them off in place. A raise
/// calls the handlers subscribed when it starts, in the order they came, as a multicast delegate does: one added
/// meanwhile waits for the next raise, one taken off meanwhile is still called, and one that throws ends the raise.
/// </summary>
internal sealed class LevelEvent
{
    // Room for the handlers a level subscribes (every car's controller, the camera, the UI) before any grows.
    private const int Room = 32;

    private readonly List<Action> handlers = new(Room);

    // Copies of the handler list for the raises under way; a handler may raise another event, or this one again.
    private readonly Stack<Action[]> spareCalls = new(4);

    public LevelEvent() => spareCalls.Push(new Action[Room]);

    public void Add(Action? handler)
    {
        if (handler is not null)
        {
            handlers.Add(handler);
        }
    }

    /// <summary>Takes off the last subscription of <paramref name="handler"/>, as a multicast delegate does.</summary>
    public void Remove(Action? handler)
    {
        if (handler is null)
        {
            return;
        }

        var at = handlers.LastIndexOf(handler);
        if (at >= 0)
        {
            handlers.RemoveAt(at);
        }
    }

    public void Raise()
    {
        var count = handlers.Count;
        if (count == 0)
        {
            return;
        }

        var calls = TakeCalls(count);
        handlers.CopyTo(calls);
        try
        {
            for (var i = 0; i < count; i++)
            {
                calls[i]();
            }
        }
        finally
        {
            Array.Clear(calls, 0, count);
            spareCalls.Push(calls);
        }
    }

    private Action[] TakeCalls(int count)
    {
        while (spareCalls.TryPop(out var calls))
        {
            if (calls.Length >= count)
            {
                return calls;
            }
        }

        return new Action[Math.Max(count, Room)];
    }
}
