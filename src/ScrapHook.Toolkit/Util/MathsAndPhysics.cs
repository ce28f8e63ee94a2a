using System.Globalization;
using System.Numerics;
using ScrapHook.Platform;
using ScrapHook.Platform.Mathematics;
using ScrapHook.Toolkit.Services;

namespace ScrapHook.Toolkit.Util;

/// <summary>
/// Small numeric helpers: remapping, random integers and picks (from the running engine's seeded generator, so a
/// seeded run replays), range and angle tests, compact number texts, throw velocities, easing blends and Bézier
/// sampling. Bad input that would divide by zero or never end answers a plain value with a log line instead.
/// </summary>
public static partial class MathsAndPhysics
{
    public const string logTag = "MathsAndPhysics";

    /// <summary><paramref name="value"/> mapped linearly from [from1, to1] to [from2, to2], clamped to the output
    /// bounds (in either order) when asked. A zero input span answers <paramref name="from2"/>.</summary>
    public static float Remap(float value, float from1, float to1, float from2, float to2, bool clamped)
    {
        if (to1 == from1)
        {
            UtilScript.Log(logTag, "Remap with a zero input span answers its first output bound");
            return from2;
        }
        float r = (value - from1) / (to1 - from1) * (to2 - from2) + from2;
        return clamped ? Math.Clamp(r, MathF.Min(from2, to2), MathF.Max(from2, to2)) : r;
    }

    /// <summary>The point between <paramref name="from2"/> and <paramref name="to2"/> at the place of
    /// <paramref name="value"/> in [from1, to1], never clamped. A zero input span answers <paramref name="from2"/>.</summary>
    public static Vector3 RemapVector3(float value, float from1, float to1, Vector3 from2, Vector3 to2)
    {
        if (to1 == from1)
        {
            UtilScript.Log(logTag, "RemapVector3 with a zero input span answers its first output point");
            return from2;
        }
        float t = (value - from1) / (to1 - from1);
        return from2 + t * (to2 - from2);
    }

    /// <summary>A uniform integer of [min, max), or [min, max] when <paramref name="maxIncluded"/>, drawn again while
    /// it is excluded. A range with every value excluded answers <paramref name="min"/> with an error line.</summary>
    public static int GenerateRandomInteger(int min, int max, bool maxIncluded, List<int>? excludedIntegers = null)
    {
        int end = maxIncluded ? max + 1 : max;
        if (excludedIntegers is { Count: > 0 } && AllExcluded(min, end, excludedIntegers))
        {
            UtilScript.LogError(logTag, "GenerateRandomInteger: every value from " + min + " to " + max
                + " is excluded; answering " + min);
            return min;
        }
        var random = RandomSource();
        int a;
        do
        {
            a = random.Range(min, end);
        } while (excludedIntegers is not null && excludedIntegers.Contains(a));
        return a;
    }

    /// <summary><paramref name="count"/> distinct integers of [min, max), in drawing order.</summary>
    public static List<int> GenerateRandomUniqueIntegers(int min, int max, int count)
    {
        var result = new List<int>(Math.Max(0, count));
        for (int i = 0; i < count; i++)
            result.Add(GenerateRandomInteger(min, max, false, result));
        return result;
    }

    /// <summary>True when <paramref name="number"/> lies between the bounds, both included, in either order.</summary>
    public static bool IsNumberBetweenRange(float number, float bound1, float bound2) =>
        number >= MathF.Min(bound1, bound2) && number <= MathF.Max(bound1, bound2);

    /// <summary>A counter's text: "1.5M", "12.5k", "9,999" (invariant culture, dropped digits rounded half away from zero).</summary>
    public static string FormatNumber(float num)
    {
        double value = num;
        var culture = CultureInfo.InvariantCulture;
        if (num >= 100_000_000f)
            return (value / 1_000_000d).ToString("0.#", culture) + "M";
        if (num >= 1_000_000f)
            return (value / 1_000_000d).ToString("0.##", culture) + "M";
        if (num >= 100_000f)
            return (value / 1_000d).ToString("0.#", culture) + "k";
        if (num >= 10_000f)
            return (value / 1_000d).ToString("0.##", culture) + "k";
        return value.ToString("#,0", culture);
    }

    /// <summary>One correction of a full turn each way (not a loop), then a clamp to [min, max].</summary>
    public static float ClampAngle(float angle, float min, float max)
    {
        if (angle < -360f)
            angle += 360f;
        if (angle > 360f)
            angle -= 360f;
        return Math.Clamp(angle, min, max);
    }

    /// <summary>The launch velocity in the y-z plane that peaks <paramref name="topHeight"/> above the start and
    /// lands at <paramref name="endPos"/>'s height and z; <paramref name="gravity"/> is negative (-9.81).</summary>
    public static Vector3 GetThrowForceFromAtoB(Vector3 startPos, Vector3 endPos, float topHeight, float gravity)
    {
        FlightOf(startPos, endPos, topHeight, gravity, out float vy, out float flightTime);
        return new Vector3(0f, vy, (endPos.Z - startPos.Z) / flightTime);
    }

    /// <summary>As <see cref="GetThrowForceFromAtoB"/>, also moving along x.</summary>
    public static Vector3 Get3DThrowForceFromAtoB(Vector3 startPos, Vector3 endPos, float topHeight, float gravity)
    {
        FlightOf(startPos, endPos, topHeight, gravity, out float vy, out float flightTime);
        return new Vector3((endPos.X - startPos.X) / flightTime, vy, (endPos.Z - startPos.Z) / flightTime);
    }

    /// <summary>Where a throw with <paramref name="throwForce"/> comes down at <paramref name="relativeHeight"/>
    /// above the start, along world z (the force's x is not used).</summary>
    public static Vector3 GetTargetPosFromThrowForce(Vector3 startPos, Vector3 throwForce, float relativeHeight, float gravity)
    {
        float apex = throwForce.Y * throwForce.Y / (-2f * gravity);
        float flightTime = MathF.Sqrt(-2f * apex / gravity) + MathF.Sqrt(2f * (relativeHeight - apex) / gravity);
        return startPos + new Vector3(0f, relativeHeight, throwForce.Z * flightTime);
    }

    public static float EaseOutQuintBlend(float x, bool scale, float max) => Blend(1f - MathF.Pow(1f - x / max, 5f), scale, max);

    public static float EaseOutCubicBlend(float x, bool scale, float max) => Blend(1f - MathF.Pow(1f - x / max, 3f), scale, max);

    public static float EaseInCubicBlend(float x, bool scale, float max) => Blend(MathF.Pow(x / max, 3f), scale, max);

    public static float EaseInQuintBlend(float x, bool scale, float max) => Blend(MathF.Pow(x / max, 5f), scale, max);

    /// <summary>The back ease out with its overshoot: c = max(<paramref name="outValueScale"/>, 0) + 0.70158. Clamped
    /// to [0, max] only from the end of the curve on, so the overshoot inside it survives.</summary>
    public static float EaseOutBackBlend(float x, bool scale, float max, int outValueScale)
    {
        float u = x / max;
        float c = Math.Max(outValueScale, 0) + 0.70158f;
        float d = u - 1f;
        float value = (1f + (c + 1f) * d * d * d + c * d * d) * max;
        return scale && u >= max ? Math.Clamp(value, 0f, max) : value;
    }

    private static float Blend(float unit, bool scale, float max)
    {
        float value = unit * max;
        return scale ? Math.Clamp(value, 0f, max) : value;
    }

    private static void FlightOf(Vector3 startPos, Vector3 endPos, float topHeight, float gravity, out float vy, out float flightTime)
    {
        vy = MathF.Sqrt(-2f * gravity * topHeight);
        float rise = MathF.Sqrt(-2f * topHeight / gravity);
        float fall = MathF.Sqrt(2f * (endPos.Y - startPos.Y - topHeight) / gravity);
        flightTime = rise + fall;
    }

    /// <summary>An element at a uniformly drawn index; an empty list fails with the list's index error.</summary>
    public static T GetRandomElementFromList<T>(List<T> list) => list[RandomSource().Range(0, list.Count)];

    /// <summary>A random element that is not in <paramref name="excludedItems"/>. When every element is excluded,
    /// the first element, with an error line.</summary>
    public static T GetRandomElementFromList<T>(List<T> list, List<T>? excludedItems)
    {
        if (excludedItems is { Count: > 0 } && list.Count > 0 && AllExcluded(list, excludedItems))
        {
            UtilScript.LogError(logTag, "GetRandomElementFromList: every element is excluded; answering the first");
            return list[0];
        }
        T item;
        do
        {
            item = GetRandomElementFromList(list);
        } while (excludedItems is not null && excludedItems.Contains(item));
        return item;
    }

    /// <summary><paramref name="count"/> picks that do not repeat within each run of list-size picks; each run starts
    /// again from the caller's exclusions.</summary>
    public static List<T> GetRandomElementsFromList<T>(List<T> list, int count, List<T>? excludedItems = null)
    {
        var result = new List<T>(Math.Max(0, count));
        var working = new List<T>();
        for (int i = 0; i < count; i++)
        {
            if (list.Count == 0 || i % list.Count == 0)
            {
                working.Clear();
                if (excludedItems is not null)
                    working.AddRange(excludedItems);
            }
            T pick = GetRandomElementFromList(list, working);
            result.Add(pick);
            working.Add(pick);
        }
        return result;
    }

    private static bool AllExcluded(int min, int endExclusive, List<int> excluded)
    {
        // More values than exclusions: some value is free without looking at the range.
        if ((long)endExclusive - min > excluded.Count)
            return false;
        if (endExclusive <= min)
            return excluded.Contains(min);
        for (int v = min; v < endExclusive; v++)
        {
            if (!excluded.Contains(v))
                return false;
        }
        return true;
    }

    private static bool AllExcluded<T>(List<T> list, List<T> excluded)
    {
        foreach (var item in list)
        {
            if (!excluded.Contains(item))
                return false;
        }
        return true;
    }

    private static EngineRandom RandomSource() =>
        Engine.Current?.Random ?? throw new InvalidOperationException("Random draws need a running engine");
}
