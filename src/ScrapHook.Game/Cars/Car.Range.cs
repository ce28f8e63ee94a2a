using ScrapHook.Platform.Physics;
using ScrapHook.Platform.Scenes;

namespace ScrapHook.Game.Cars;

/// <summary>
/// The attack range: a trigger that keeps throwing the current harpoon at the enemy bodies inside it, and the
/// marking on the ground that shows the player's range.
/// </summary>
public sealed partial class Car
{
    /// <summary>
    /// Sets the attack radius: the radius of the capsule trigger and of the marking on the ground. Returns false,
    /// changing nothing, when the car has no capsule trigger.
    /// </summary>
    public bool SetAttackRadius(float radius)
    {
        if (GetComponent<CapsuleCollider>() is not { } range)
        {
            return false;
        }

        range.radius = radius;
        if (radiusProjector is not null)
        {
            radiusProjector.OrthographicSize = radius;
        }

        return true;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(BodyTag) && BodyOwner(other) is { } car)
        {
            carsInsideArea.Add(car);
        }
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (other.CompareTag(BodyTag) && BodyOwner(other) is { } car && currentHarpoon.IsAlive() && !HoldsFire())
        {
            currentHarpoon.ThrowGrapple(FocusedTarget(car));
        }
    }

    // The player's car fights while the player drives it: parked, with the finger lifted, it throws nothing, so a
    // fight is not won by leaving the game alone.
    private bool HoldsFire() => isPlayer && controller.IsAlive() && !controller!.IsDriven && !controller.isLevelEnd;

    // A computer car throws at the enemy it chases whenever that one is inside its range too, instead of at whichever
    // car the range reports first: cars that gang up on one car hit that car, not each other.
    private Car FocusedTarget(Car reported)
    {
        if (isPlayer || !controller.IsAlive() || controller!.targetCar is not { } chased || chased == reported || !chased.IsAlive()
            || chased.isExploded || !carsInsideArea.Contains(chased))
        {
            return reported;
        }

        return chased;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.CompareTag(BodyTag) && BodyOwner(other) is { } car)
        {
            carsInsideArea.Remove(car);
        }
    }

    private void SetProjectorColor()
    {
        if (!isPlayer || radiusProjector is null)
        {
            return;
        }

        var wanted = carsInsideArea.Count > 0 ? rangeEnemyInsideColor : rangeIdleColor;
        var material = radiusProjector.Material;
        var current = material.Color;
        var dr = current.r - wanted.r;
        var dg = current.g - wanted.g;
        var db = current.b - wanted.b;
        var da = current.a - wanted.a;
        if ((dr * dr) + (dg * dg) + (db * db) + (da * da) >= 1e-10f)
        {
            material.Color = wanted;
            radiusProjector.Material = material;
        }
    }

    // A body collider's car is the Car on the collider object's parent.
    private static Car? BodyOwner(Collider other) => other.Transform.Parent?.SceneObject.GetComponent<Car>();
}
