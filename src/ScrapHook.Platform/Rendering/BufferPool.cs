namespace ScrapHook.Platform.Rendering;

/// <summary>
/// Arrays of one exact length kept for reuse on this thread: effects take their buffers when they are created and
/// give them back when destroyed, so the effects of the next scene (or of a wreck flung mid-fight) reuse them
/// instead of allocating during play.
/// </summary>
internal static class BufferPool<T>
{
    private const int MaxKeptPerLength = 512;

    [ThreadStatic]
    private static Dictionary<int, Stack<T[]>>? kept;

    /// <summary>An array of exactly <paramref name="length"/> items; its contents are left from earlier use.</summary>
    public static T[] Rent(int length)
    {
        if (kept is not null && kept.TryGetValue(length, out var stack) && stack.Count > 0)
        {
            return stack.Pop();
        }

        return new T[length];
    }

    public static void Return(T[]? array)
    {
        if (array is null)
        {
            return;
        }

        kept ??= new Dictionary<int, Stack<T[]>>();
        if (!kept.TryGetValue(array.Length, out var stack))
        {
            stack = new Stack<T[]>();
            kept.Add(array.Length, stack);
        }

        if (stack.Count < MaxKeptPerLength)
        {
            stack.Push(array);
        }
    }
}
