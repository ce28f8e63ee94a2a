using ScrapHook.Toolkit.Services;

namespace ScrapHook.Game.Cars;

/// <summary>The roster of the cars still in the fight, the player's car included, in the order they started.</summary>
public sealed class CarManager : Singleton<CarManager>
{
    public List<Car> cars = new();
}
