using ScrapHook.Game.Cars;

namespace ScrapHook.Game.Flow;

/// <summary>One row of the level table: the computer cars of the level and the values they fight with.</summary>
public sealed class LevelItems
{
    public float carHealth;

    /// <summary>Attack radius: the radius of each car's capsule trigger.</summary>
    public float radius;

    /// <summary>Which of each car's harpoons it uses.</summary>
    public int harpoonLevel;

    /// <summary>The cars, in a fixed order; each is the first child of a container that stays inactive until its level is played.</summary>
    public List<Car> carsOnLevel = new();
}
