using ScrapHook.Platform.Physics;
using ScrapHook.Platform.Scenes;

namespace ScrapHook.Game.Cars;

/// <summary>The trigger on a grapple: reports every car part it touches on an outward flight to its harpoon.</summary>
public sealed class GrappleDedector : Behaviour
{
    public Harpoon? harpoon;

    protected override void OnTriggerEnter(Collider other)
    {
        if (harpoon.IsAlive() && harpoon!.grappleMoveState == GrappleMoveState.MovingToCarPart
            && other.GetComponent<CarPart>() is { } part)
        {
            harpoon.OnCarPartRipped(part);
        }
    }
}
