using System.Numerics;
using ScrapHook.Platform.Scenes;

namespace ScrapHook.Toolkit.Util;

/// <summary>
/// Works out <see cref="listCount"/> positions on concentric rings around the world origin: the centre first, then
/// <see cref="objectIncreaseCount"/> slots on ring 1, twice as many on ring 2, k times as many on ring k, rings
/// <see cref="circleRadius"/> apart, each ring starting at angle 0 on +x. Optional jitter from the engine's seeded
/// random; optionally the children are moved to the positions in order. Runs when enabled.
/// </summary>
public sealed class RepetitiveCircularPositioner : Behaviour
{
    /// <summary>Slots on the first ring, 1..20 (below 1 counts as 1: a ring with no slots would never fill).</summary>
    public int objectIncreaseCount = 6;

    /// <summary>Distance between rings, 0.01..5.</summary>
    public float circleRadius;

    public bool randomPosition;

    /// <summary>Jitter bound for x and z, 0..1.</summary>
    public float randomValue;

    public bool setChildPosition;
    public int listCount;
    public List<Vector3> newPositions = new();

    public void CalculatePos()
    {
        newPositions.Clear();
        var perRing = Math.Clamp(objectIncreaseCount, 1, 20);
        var ring = 0;
        var slots = 1;
        var slot = 0;
        for (var index = 0; index < listCount; index++)
        {
            if (slot == slots)
            {
                ring++;
                slots = ring * perRing;
                slot = 0;
            }
            var theta = slot * 2f * MathF.PI / slots;
            var r = ring * circleRadius;
            var position = new Vector3(r * MathF.Cos(theta), 0f, r * MathF.Sin(theta));
            if (randomPosition)
            {
                position.X += Engine.Random.Range(-randomValue, randomValue);
                position.Z += Engine.Random.Range(-randomValue, randomValue);
            }
            if (setChildPosition && index < Transform.ChildCount)
            {
                Transform.GetChild(index).Position = position;
            }
            newPositions.Add(position);
            slot++;
        }
    }

    protected override void OnEnable() => CalculatePos();
}
