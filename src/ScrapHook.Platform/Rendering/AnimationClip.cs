using System.Numerics;

namespace ScrapHook.Platform.Rendering;

/// <summary>One key of a clip track: a value at a time in seconds from the clip's start.</summary>
public readonly record struct AnimationKey(float Time, Vector3 Value);

/// <summary>
/// A named, timed change of an object's local pose: optional tracks of local position, local Euler angles and
/// local scale, each sampled linearly between its keys (held before the first and after the last). A clip can
/// also show the <see cref="Animation.shownComponent"/> while it plays and hide it when it ends. Clips are plain
/// data shared between copies of an object.
/// </summary>
public sealed class AnimationClip
{
    public AnimationClip(string name, float length)
    {
        this.name = name;
        this.length = length;
    }

    public string name;

    /// <summary>Seconds; a clip of length 0 ends on the frame it is played.</summary>
    public float length;

    /// <summary>Starts over at the end instead of ending.</summary>
    public bool loop;

    public AnimationKey[] positionKeys = [];
    public AnimationKey[] eulerKeys = [];
    public AnimationKey[] scaleKeys = [];

    /// <summary>Enable the animation's shown component when the clip starts.</summary>
    public bool showOnPlay;

    /// <summary>Disable the animation's shown component when the clip ends (or is stopped).</summary>
    public bool hideAtEnd;

    internal static Vector3 Sample(AnimationKey[] keys, float time)
    {
        if (time <= keys[0].Time)
        {
            return keys[0].Value;
        }

        for (var i = 1; i < keys.Length; i++)
        {
            var next = keys[i];
            if (time < next.Time)
            {
                var previous = keys[i - 1];
                var span = next.Time - previous.Time;
                var t = span > 0f ? (time - previous.Time) / span : 1f;
                return Vector3.Lerp(previous.Value, next.Value, t);
            }
        }

        return keys[^1].Value;
    }
}
