namespace ScrapHook.Game.Content;

/// <summary>One authored level: the values its computer cars fight with and how many of them there are.</summary>
public readonly record struct LevelRowContent(float CarHealth, float Radius, int HarpoonLevel, int CarCount);

/// <summary>
/// The authored level table, played row by row and then at random: from two slow-aiming cars to five tough,
/// long-reaching sharpshooters. Health stays within what a car's rippable parts are worth.
/// </summary>
public static class LevelTableContent
{
    public static readonly LevelRowContent[] Rows =
    [
        new(CarHealth: 80f, Radius: 7f, HarpoonLevel: 0, CarCount: 2),
        new(CarHealth: 90f, Radius: 7.5f, HarpoonLevel: 0, CarCount: 3),
        new(CarHealth: 100f, Radius: 8f, HarpoonLevel: 0, CarCount: 3),
        new(CarHealth: 110f, Radius: 8.5f, HarpoonLevel: 1, CarCount: 3),
        new(CarHealth: 120f, Radius: 9f, HarpoonLevel: 1, CarCount: 3),
        new(CarHealth: 135f, Radius: 9.5f, HarpoonLevel: 1, CarCount: 4),
        new(CarHealth: 150f, Radius: 10f, HarpoonLevel: 1, CarCount: 4),
        new(CarHealth: 165f, Radius: 10.5f, HarpoonLevel: 2, CarCount: 4),
        new(CarHealth: 180f, Radius: 11f, HarpoonLevel: 2, CarCount: 5),
        new(CarHealth: 200f, Radius: 11.5f, HarpoonLevel: 2, CarCount: 5),
        new(CarHealth: 220f, Radius: 12f, HarpoonLevel: 2, CarCount: 5),
    ];
}
