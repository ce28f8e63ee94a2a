using System.Numerics;

namespace ScrapHook.Toolkit.Services;

/// <summary>The direction of a swipe; <see cref="None"/> when a detection step found none.</summary>
public enum Swipe
{
    None = 0,
    Up = 1,
    Down = 2,
    Left = 3,
    Right = 4,
    UpLeft = 5,
    UpRight = 6,
    DownLeft = 7,
    DownRight = 8,
}

/// <summary>The table vectors of the swipe directions, in screen axes with y up. The diagonals are not normalized.</summary>
public static class CardinalDirection
{
    public static readonly Vector2 Up = new(0, 1);
    public static readonly Vector2 Down = new(0, -1);
    public static readonly Vector2 Right = new(1, 0);
    public static readonly Vector2 Left = new(-1, 0);
    public static readonly Vector2 UpRight = new(1, 1);
    public static readonly Vector2 UpLeft = new(-1, 1);
    public static readonly Vector2 DownRight = new(1, -1);
    public static readonly Vector2 DownLeft = new(-1, -1);
}
