using ScrapHook.Platform.Physics;
using ScrapHook.Platform.Rendering;
using ScrapHook.Platform.Scenes;

namespace ScrapHook.Game.Cars;

/// <summary>
/// A rippable piece of a car's body. Ripping it costs its car <see cref="healthAmount"/> health; the thrower
/// regains as much at its part destroyer and puts back one of its own lost parts of the same worth.
/// </summary>
public class CarPart : Behaviour
{
    public Car? car;

    /// <summary>Where the grapple takes hold; also where the smoke plays when a kept copy is put back.</summary>
    public Transform? grabPoint;

    public float healthAmount;

    protected override void Start()
    {
        if (!car.IsAlive())
        {
            Engine.Log.Error($"CarPart {Name}: no car set; the part is not on any car");
            return;
        }

        car!.parts.Add(this);
        if (!car.destroyParts.Contains(Transform))
        {
            car.destroyParts.Add(Transform);
        }
    }

    /// <summary>
    /// Tears the part off its car onto <paramref name="grapple"/>; the car loses the part's health, or all its health
    /// when this was its last part.
    /// </summary>
    public void OnRipped(Transform grapple, Car? ripperCar)
    {
        if (car.IsAlive())
        {
            car!.AddRippedPartToList(this);
        }

        Transform.SetParent(grapple, worldPositionStays: true);
        if (GetComponent<ConvexMeshCollider>() is { } meshCollider)
        {
            // Off at once: a collider waiting for the end of the frame would still count as part of the grapple.
            meshCollider.Enabled = false;
            Destroy(meshCollider);
        }

        if (GetComponent<Outline>() is { } outline)
        {
            outline.Enabled = true;
        }
        else
        {
            SceneObject.AddComponent<Outline>();
        }
        if (!car.IsAlive())
        {
            return;
        }

        car!.parts.Remove(this);
        car.destroyParts.Remove(Transform);
        car.SetHealth(-HealthLost(car), ripperCar);
    }

    // Heals bring health back without parts, so a car could lose its last part with health left and no harpoon
    // could ever hit it again: stripped of its last part, it loses all the health it has left.
    private float HealthLost(Car victim) =>
        victim.parts.Count == 0 ? MathF.Max(healthAmount, victim.health) : healthAmount;
}
