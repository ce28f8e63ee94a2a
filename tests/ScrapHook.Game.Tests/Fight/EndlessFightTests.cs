/*
 * Builds stalemates, such as a pinned, circling, overturned, boxed-in or fallen car, and checks
 * that the game breaks them by itself. The tests place cars in a FightScene, let them settle, and
 * then step frames until the rule under test acts. Waiting loops carry a frame cap, so a rule that
 * does not act fails an assertion instead of hanging the run. Times are compared with the
 * CarController constants through CarScene.Step, which turns frames into seconds.
 */
using System.Numerics;
using ScrapHook.Game.Cars;
using ScrapHook.Game.Content;
using ScrapHook.Game.Tests.Cars;
using ScrapHook.Platform.Physics;
using ScrapHook.Platform.Scenes;

namespace ScrapHook.Game.Tests.Fight;

/// <summary>The ways a fight could go on for ever, and the rules that end them.</summary>
public sealed class EndlessFightTests
{
    [Fact]
    public void Tearing_off_a_cars_last_part_costs_all_the_health_it_has_left()
    {
        using var scene = new FightScene();
        var thrower = scene.AddParkedCar("Thrower", Vector3.Zero);
        var victim = scene.AddParkedCar("Victim", new Vector3(30f, 0f, 0f));
        // With a third car, two are still in the fight after the victim has gone.
        scene.AddParkedCar("Third", new Vector3(-30f, 0f, 0f));
        scene.Settle();
        var stand = new SceneObject(scene.Cars.Engine, "Stand");

        // Heals between the rips bring health back without parts: the car is at full health with one part left.
        while (victim.parts.Count > 1)
        {
            // Read before the rip, which takes the part off the list; the loop ends because parts
            // shrinks by one each pass.
            var worth = victim.parts[0].healthAmount;
            victim.parts[0].OnRipped(stand.Transform, thrower);
            Assert.Equal(victim.StartHealth - worth, victim.health);
            // Refilled after each rip, so the next one is again measured from StartHealth and the
            // last part is torn off at full health.
            victim.health = victim.StartHealth;
        }

        var last = victim.parts[0];
        // Guards the premise: were the last part worth all the health left, its ordinary price
        // would explode the car and the rule would go untested.
        Assert.True(last.healthAmount < victim.health, "the last part is worth less than the health left");
        last.OnRipped(stand.Transform, thrower);

        Assert.True(victim.IsExploded);
        Assert.Same(thrower, victim.exploderCar);
        Assert.DoesNotContain(victim, scene.Cars.Roster.cars);
        Assert.Equal(0, scene.Errors);
    }

    [Fact]
    public void A_computer_car_pinned_against_a_wall_backs_out_then_picks_its_target_again()
    {
        using var scene = new FightScene();
        var wall = new SceneObject(scene.Cars.Engine, "Wall");
        // One unit thick and centred on z 4, the wall has its near face at 3.5, between the chaser
        // at 0 and its target at 40. At 30 wide it blocks the straight way.
        wall.Transform.Position = new Vector3(0f, 1f, 4f);
        wall.AddComponent<BoxCollider>().size = new Vector3(30f, 2f, 1f);
        var chaser = scene.Cars.AddCar("Chaser", Vector3.Zero);
        var target = scene.AddParkedCar("Target", new Vector3(0f, 0f, 40f));
        scene.Settle();
        var controller = chaser.GetComponent<CarController>()!;
        scene.Cars.Game.StartLevel();

        var frames = 0;
        // The increment is skipped once IsBackingOut turns true, so frames is then the number of
        // frames actually run.
        while (!controller.IsBackingOut && frames++ < 400)
        {
            scene.Cars.Frames(1);
        }

        Assert.True(controller.IsBackingOut, "the pinned car never backed out");
        // A lower bound: backing out sooner than StuckSeconds would mean a car gives up before it
        // is really stuck.
        Assert.True(frames * CarScene.Step >= CarController.StuckSeconds, $"backed out after {frames} frames");
        // Kept as the reference for the retreat; the wall lies toward +Z, so backing out must
        // lower Z.
        var pinnedAt = chaser.Transform.Position.Z;
        scene.Cars.Frames(10);
        Assert.Equal(-1f, controller.verticalInput);
        // Reverse is the same front-wheel drive with a negative torque, not a separate mechanism.
        Assert.True(controller.frontLeftWheelCollider!.motorTorque < 0f);

        frames = 0;
        while (controller.IsBackingOut && frames++ < 200)
        {
            scene.Cars.Frames(1);
        }

        Assert.False(controller.IsBackingOut);
        Assert.True(chaser.Transform.Position.Z < pinnedAt - 0.5f, $"from {pinnedAt} to {chaser.Transform.Position.Z}");
        // The target is looked up again in a frame after the manoeuvre has ended, so one more must
        // run before the check.
        scene.Cars.Frames(1);
        Assert.Same(target, controller.targetCar);
        Assert.Equal(1f, controller.verticalInput);
    }

    [Fact]
    public void A_computer_car_that_chases_without_an_enemy_in_range_waits_on_its_brakes()
    {
        using var scene = new FightScene();
        var chaser = scene.Cars.AddCar("Chaser", Vector3.Zero);
        var target = scene.AddParkedCar("Target", new Vector3(0f, 0f, 30f));
        scene.Settle();
        var controller = chaser.GetComponent<CarController>()!;
        scene.Cars.Game.StartLevel();

        // The target keeps ahead of the chaser, out of its attack range, the way two cars circling each other do.
        var frames = 0;
        while (!controller.IsWaiting && frames++ < 800)
        {
            // Moved every frame to 25 units in front of the chaser's nose, so the chase neither
            // closes in nor needs a turn. The target keeps its own Y and stays on the ground.
            var ahead = chaser.Transform.Position + (chaser.Transform.Forward * 25f);
            target.Transform.Position = new Vector3(ahead.X, target.Transform.Position.Y, ahead.Z);
            scene.Cars.Frames(1);
        }

        Assert.True(controller.IsWaiting, "the chaser never stopped to wait");
        // The 0.1 second slack absorbs the rounding of time to whole frames and the moment the
        // chase clock starts.
        Assert.True(frames * CarScene.Step >= CarController.FruitlessChaseSeconds - 0.1f, $"waited after {frames} frames");
        scene.Cars.Frames(1);
        Assert.Equal(0f, controller.verticalInput);
        Assert.Equal(CarTemplates.BreakForce, controller.rearLeftWheelCollider!.brakeTorque);

        // ManoeuvreMaxSeconds bounds the wait, so just past it the car must have let go of the
        // brakes and be driving again.
        scene.Cars.Run(CarController.ManoeuvreMaxSeconds + 0.1f);
        Assert.False(controller.IsWaiting);
        Assert.Equal(1f, controller.verticalInput);
        Assert.Equal(0f, controller.rearLeftWheelCollider.brakeTorque);
    }

    [Fact]
    public void A_car_that_falls_out_of_the_arena_leaves_the_fight_with_no_killer()
    {
        using var scene = new FightScene();
        scene.AddParkedCar("Player", Vector3.Zero, player: true);
        var faller = scene.AddParkedCar("Faller", new Vector3(20f, 0f, 0f));
        scene.AddParkedCar("Third", new Vector3(-20f, 0f, 0f));
        scene.Settle();

        // One unit under the limit is enough; the car need not really fall, since its height is
        // what counts.
        faller.Transform.Position = new Vector3(20f, Car.FallenOutHeight - 1f, 0f);
        scene.Cars.Frames(2);

        Assert.True(faller.IsExploded);
        // Nobody is credited, yet the car still leaves the roster as it would after a kill.
        Assert.Null(faller.exploderCar);
        Assert.DoesNotContain(faller, scene.Cars.Roster.cars);
        Assert.Equal(2, scene.Cars.Roster.cars.Count);
        Assert.Equal(0, scene.Errors);
    }

    [Fact]
    public void An_overturned_car_is_set_back_on_its_wheels()
    {
        using var scene = new FightScene();
        var car = scene.Cars.AddCar("Overturned", new Vector3(10f, 0f, 0f));
        scene.AddParkedCar("Target", new Vector3(-30f, 0f, 0f));
        scene.Settle();
        scene.Cars.Game.StartLevel();

        car.Transform.Position = new Vector3(10f, 1.2f, 0f);
        // A roll of 180 degrees points the car's up axis straight down, so Up.Y starts near -1.
        car.Transform.EulerAngles = new Vector3(0f, 0f, 180f);
        // Stops half a second short of the limit to show the car is not righted early; the 1.5
        // seconds run later end one second past it.
        scene.Cars.Run(CarController.OverturnedSeconds - 0.5f);
        Assert.True(car.Transform.Up.Y < 0f, "the car righted itself before its time");

        scene.Cars.Run(1.5f);
        Assert.True(car.Transform.Up.Y > 0.9f, $"up is {car.Transform.Up}");
        // Righting also shifts the car toward the middle, here from x 10 toward 0. Half of
        // RecoverShift is asked for, as the car may drive on afterwards.
        Assert.True(car.Transform.Position.X < 10f - (CarController.RecoverShift * 0.5f), $"at {car.Transform.Position}");
    }

    [Fact]
    public void A_computer_car_boxed_in_is_set_down_toward_the_middle_once_backing_out_got_it_nowhere()
    {
        using var scene = new FightScene();
        var cage = new SceneObject(scene.Cars.Engine, "Cage");
        // With walls 0.4 thick the inner faces lie at z -3 and 3 and at x 18.8 and 21.2, leaving a
        // cell 2.4 wide and 6 long. The car can rock to and fro but has no way out.
        foreach (var (centre, size) in new[]
        {
            (new Vector3(20f, 1f, 3.2f), new Vector3(4f, 2f, 0.4f)),
            (new Vector3(20f, 1f, -3.2f), new Vector3(4f, 2f, 0.4f)),
            (new Vector3(21.4f, 1f, 0f), new Vector3(0.4f, 2f, 6f)),
            (new Vector3(18.6f, 1f, 0f), new Vector3(0.4f, 2f, 6f)),
        })
        {
            var wall = new SceneObject(scene.Cars.Engine, "Wall", cage.Transform);
            wall.Transform.Position = centre;
            wall.AddComponent<BoxCollider>().size = size;
        }

        var boxed = scene.Cars.AddCar("Boxed", new Vector3(20f, 0f, 0f));
        scene.AddParkedCar("Target", new Vector3(-30f, 0f, 0f));
        scene.Settle();
        scene.Cars.Game.StartLevel();

        var frames = 0;
        // The inner face is at 18.8, so a car wider than 0.4 cannot bring its centre below 19 by
        // driving. Crossing that line means it was set down elsewhere.
        while (boxed.Transform.Position.X > 19f && frames++ < 800)
        {
            scene.Cars.Frames(1);
        }

        Assert.True(frames * CarScene.Step >= CarController.BlockedSeconds, $"set down after {frames} frames");
        // The loop stops in the frame of the move, before the car can drive off or drop far, so
        // place and height can be checked within 0.3.
        Assert.Equal(20f - CarController.RecoverShift, boxed.Transform.Position.X, 0.3f);
        Assert.Equal(CarController.RecoverHeight, boxed.Transform.Position.Y, 0.3f);
    }
}
