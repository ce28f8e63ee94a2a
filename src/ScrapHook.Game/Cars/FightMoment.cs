namespace ScrapHook.Game.Cars;

/// <summary>A moment of the fight that the presentation shows or sounds (<see cref="CarManager.OnFightMoment"/>).</summary>
public enum FightMoment
{
    /// <summary>A harpoon left its launcher; the car is the thrower.</summary>
    HarpoonThrown,

    /// <summary>A grapple tore a part off; the car is the thrower.</summary>
    PartRipped,

    /// <summary>A ripped part reached the thrower's part destroyer, which heals it; the car is the thrower.</summary>
    PartPutBack,

    /// <summary>A car's health ran out; the car is the one that exploded.</summary>
    CarExploded,

    /// <summary>The player's car was replaced by its next stage after a kill; the car is the new stage.</summary>
    CarUpgraded,
}
