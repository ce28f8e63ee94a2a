using ScrapHook.Platform.Physics;
using ScrapHook.Platform.Scenes;

namespace ScrapHook.Game.Cars;

/// <summary>
/// Checks at a car's start that its object carries what fighting and driving need, and names everything that is
/// missing in one log line. A car with gaps stays in the scene: the steps that need a missing piece skip it.
/// </summary>
public static class CarSetupCheck
{
    /// <summary>Logs one line naming the car and its missing pieces; returns whether the car is complete.</summary>
    public static bool Report(Car car)
    {
        var missing = new List<string>();
        var carObject = car.SceneObject;
        if (carObject.GetComponent<Rigidbody>() is null)
        {
            missing.Add("rigid body");
        }

        if (carObject.GetComponent<BoxCollider>() is null)
        {
            missing.Add("box collider");
        }

        if (carObject.GetComponent<CapsuleCollider>() is not { isTrigger: true })
        {
            missing.Add("attack-range trigger (capsule)");
        }

        if (!car.bodyCollider.IsAlive() || car.bodyCollider.SceneObject.GetComponent<Collider>() is null)
        {
            missing.Add("body collider");
        }

        if (car.CurrentHarpoon is null)
        {
            missing.Add($"harpoon of level {car.harpoonLevel}");
        }

        if (carObject.GetComponent<CarController>() is { } controller)
        {
            Need(missing, controller.frontLeftWheelCollider, "front-left wheel collider");
            Need(missing, controller.frontRightWheelCollider, "front-right wheel collider");
            Need(missing, controller.rearLeftWheelCollider, "rear-left wheel collider");
            Need(missing, controller.rearRightWheelCollider, "rear-right wheel collider");
            Need(missing, controller.frontLeftWheelTransform, "front-left wheel mesh");
            Need(missing, controller.frontRightWheeTransform, "front-right wheel mesh");
            Need(missing, controller.rearLeftWheelTransform, "rear-left wheel mesh");
            Need(missing, controller.rearRightWheelTransform, "rear-right wheel mesh");
        }
        else
        {
            missing.Add("car controller");
        }

        if (missing.Count == 0)
        {
            return true;
        }

        car.Engine.Log.Error($"Car {FullName(car)} is missing: {string.Join(", ", missing)}");
        return false;
    }

    private static void Need(List<string> missing, Component? component, string what)
    {
        if (!component.IsAlive())
        {
            missing.Add(what);
        }
    }

    private static void Need(List<string> missing, Transform? transform, string what)
    {
        if (!transform.IsAlive())
        {
            missing.Add(what);
        }
    }

    // The container's name tells the cars apart; the car object itself is often just "Car".
    private static string FullName(Car car) =>
        car.Transform.Parent is { } container ? $"{container.Name}/{car.Name}" : car.Name;
}
