/*
 * Checks how a car reports its own missing parts when it starts: a complete template logs no
 * error, while a damaged one logs a single combined line and stays in play. Both tests add cars to
 * a CarScene, run it and read the host's log.
 */
using System.Numerics;
using ScrapHook.Game.Cars;
using ScrapHook.Platform.Diagnostics;
using ScrapHook.Platform.Scenes;

namespace ScrapHook.Game.Tests.Cars;

public class CarSetupTests
{
    [Fact]
    public void A_complete_template_logs_no_error()
    {
        using var scene = new CarScene();
        scene.AddCar("Whole", Vector3.Zero, player: true);
        scene.AddCar("Bot", new Vector3(20f, 0f, 0f));
        scene.Run(0.5f);

        Assert.Equal(0, scene.Host.Log.Count(LogLevel.Error));
    }

    [Fact]
    public void A_car_missing_a_wheel_a_body_collider_and_its_harpoon_logs_one_line_naming_them_and_the_game_goes_on()
    {
        using var scene = new CarScene();
        scene.Host.ExpectError("Car Broken/Car is missing:");
        var broken = scene.AddCar("Broken", Vector3.Zero, configure: car =>
        {
            var controller = car.GetComponent<CarController>()!;
            // The configure callback runs while the car's container is still inactive, so the
            // parts are gone before the car starts and looks for them.
            car.Destroy(controller.rearLeftWheelCollider!.SceneObject);
            controller.rearLeftWheelCollider = null;
            car.Destroy(car.bodyCollider!.SceneObject);
            car.harpoonLevel = 7;
        });
        var other = scene.AddCar("Other", new Vector3(5f, 0f, 0f));
        scene.Run(0.3f);
        scene.Game.StartLevel();
        scene.Run(1f);

        var errors = scene.Host.Log.Lines.Where(line => line.Level == LogLevel.Error).ToList();
        // Assert.Single proves that the three faults share one line, and that running the fight
        // adds no further error.
        var line = Assert.Single(errors).Text;
        Assert.Contains("Broken", line, StringComparison.Ordinal);
        Assert.Contains("rear-left wheel collider", line, StringComparison.Ordinal);
        Assert.Contains("body collider", line, StringComparison.Ordinal);
        Assert.Contains("harpoon of level 7", line, StringComparison.Ordinal);
        Assert.DoesNotContain("front-left", line, StringComparison.Ordinal);

        Assert.True(broken.IsAlive());
        Assert.Contains(broken, scene.Roster.cars);
        Assert.Null(broken.CurrentHarpoon);
        // Detection is one-sided: without a body collider Broken is not noticed by Other, but its
        // own range still notices Other.
        Assert.DoesNotContain(broken, other.carsInsideArea);
        Assert.Contains(other, broken.carsInsideArea);
    }
}
