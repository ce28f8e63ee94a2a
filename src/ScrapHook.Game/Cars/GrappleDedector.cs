using ScrapHook.Platform.Physics;
using ScrapHook.Platform.Scenes;

namespace ScrapHook.Game.Cars;

/// <summary>
/// The trigger on a grapple: reports every car part it touches on an outward flight to its harpoon. A part is
/// reported while it stays inside too, not only as it enters: a touch the harpoon could not take (the grapple still
/// resting, or the last ripped part not yet gone at the destroyer) must not leave a flight that has no time limit
/// hovering on a part for ever.
/// </summary>
public sealed class GrappleDedector : Behaviour
{
    public Harpoon? harpoon;

    protected override void OnTriggerEnter(Collider other) => Report(other);

    protected override void OnTriggerStay(Collider other) => Report(other);

    private void Report(Collider other)
    {
        if (harpoon.IsAlive() && harpoon!.grappleMoveState == GrappleMoveState.MovingToCarPart
            && harpoon.canMoveGrapple && other.GetComponent<CarPart>() is { } part)
        {
            harpoon.OnCarPartRipped(part);
        }
    }
}
