using System.Numerics;
using ScrapHook.Game.Presentation;
using ScrapHook.Platform.Routines;
using ScrapHook.Toolkit.Services;

namespace ScrapHook.Game.Cars;

/// <summary>The roster of the cars still in the fight, the player's car included, in the order they started.</summary>
public sealed class CarManager : Singleton<CarManager>
{
    /// <summary>Game seconds after the first frame at which every car of the level has started.</summary>
    public const float LabelDelaySeconds = 0.1f;

    public List<Car> cars = new();

    /// <summary>Raised at each moment of the fight with the car it belongs to and where in the world it happened.</summary>
    public event Action<FightMoment, Car, Vector3>? OnFightMoment;

    /// <summary>Tells the scene's listeners about <paramref name="moment"/>; a scene without a roster has none.</summary>
    public static void Report(FightMoment moment, Car? car, Vector3 position)
    {
        if (car is not null && Instance is { } manager)
        {
            manager.OnFightMoment?.Invoke(moment, car, position);
        }
    }

    private int carsInScene = -1;

    /// <summary>The cars the scene holds (active or not), counted once: the room a car's lists of other cars need.</summary>
    public int CarsInScene
    {
        get
        {
            if (carsInScene < 0)
            {
                var all = new List<Car>();
                Engine.FindObjectsOfTypeAll(all);
                carsInScene = all.Count;
            }

            return carsInScene;
        }
    }

    protected override void Start() => StartRoutine(SetLabelWhenRosterIsComplete());

    private async Routine SetLabelWhenRosterIsComplete()
    {
        await Wait.Seconds(LabelDelaySeconds);
        // The player's own car is not counted.
        UIManager.Instance?.SetLeftCarsCountText(cars.Count - 1);
    }
}
