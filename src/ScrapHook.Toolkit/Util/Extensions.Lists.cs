using ScrapHook.Platform;

namespace ScrapHook.Toolkit.Util;

/// <summary>Random picks from lists, an in-place shuffle and dictionary pair helpers.</summary>
public static partial class Extensions
{
    /// <summary>An element at a uniformly random index, drawn from the running engine's random generator.</summary>
    public static T RandomItem<T>(this IList<T> list)
    {
        if (list.Count == 0) throw new IndexOutOfRangeException("Cannot select a random item from an empty list");
        return list[EngineRandom().Range(0, list.Count)];
    }

    /// <summary>Removes an element at a uniformly random index and answers it.</summary>
    public static T RemoveRandom<T>(this IList<T> list)
    {
        if (list.Count == 0) throw new IndexOutOfRangeException("Cannot remove a random item from an empty list");
        var index = EngineRandom().Range(0, list.Count);
        var item = list[index];
        list.RemoveAt(index);
        return item;
    }

    /// <summary>
    /// Fisher-Yates shuffle from the end of the list. It draws from the running engine's seeded generator, so a
    /// seeded game replays the same order; with no engine running, a fresh generator seeded from the clock.
    /// </summary>
    public static void Shuffle<T>(this IList<T> list)
    {
        var seeded = Engine.Current?.Random;
        var unseeded = seeded is null ? new Random() : null;
        var n = list.Count;
        while (n > 1)
        {
            var k = seeded?.Range(0, n) ?? unseeded!.Next(n);
            n--;
            (list[k], list[n]) = (list[n], list[k]);
        }
    }

    /// <summary>The key with its value; a missing key fails with the dictionary's own error.</summary>
    public static KeyValuePair<TKey, TValue> GetPair<TKey, TValue>(this IDictionary<TKey, TValue> dictionary, TKey key) =>
        new(key, dictionary[key]);

    private static Platform.Mathematics.EngineRandom EngineRandom() =>
        Engine.Current?.Random ?? throw new InvalidOperationException("Random picks need a running engine");

    public static void Deconstruct<TKey, TValue>(this KeyValuePair<TKey, TValue> pair, out TKey key, out TValue value)
    {
        key = pair.Key;
        value = pair.Value;
    }
}
