using ScrapHook.Platform.Scenes;

namespace ScrapHook.Game.Cars;

/// <summary>
/// A fighting car, the player's or a computer's: what it knows about itself (health, harpoon level, attack
/// radius) and its place on the roster.
/// </summary>
public class Car : Behaviour
{
    public bool isPlayer;

    /// <summary>Level of the harpoon in use.</summary>
    public int harpoonLevel;

    public float health = 100f;

    protected override void Start()
    {
        var carManager = CarManager.Instance;
        if (carManager is null)
        {
            Engine.Log.Error($"Car {Name}: no CarManager in the scene; the car is not on the roster");
            return;
        }
        carManager.cars.Add(this);
    }
}
