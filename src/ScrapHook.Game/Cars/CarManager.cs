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

    protected override void Start() => StartRoutine(SetLabelWhenRosterIsComplete());

    private async Routine SetLabelWhenRosterIsComplete()
    {
        await Wait.Seconds(LabelDelaySeconds);
        // The player's own car is not counted.
        UIManager.Instance?.SetLeftCarsCountText(cars.Count - 1);
    }
}
