/*
 * Runs small fights and reads who throws and who is chased from canThrowGrapple, targetCar and
 * targetMovePoint. Cars in range are listed in carsInsideArea, but being listed is not enough: a
 * player's car also needs the pointer held down, and a computer car prefers its targetCar.
 * Harpoons that could spoil a case are switched off by clearing canThrowGrapple.
 */
using System.Numerics;
using ScrapHook.Game.Cars;

namespace ScrapHook.Game.Tests.Fight;

/// <summary>A fight is not won by sitting it out: a parked player's car holds its fire, and the computer cars turn
/// on a car that sits still and throw at the car they chase.</summary>
public sealed class SittingOutTests
{
    [Fact]
    public void A_parked_players_car_throws_only_once_the_player_drives()
    {
        using var scene = new FightScene();
        var player = scene.AddParkedCar("Player", Vector3.Zero, player: true);
        var enemy = scene.AddParkedCar("Enemy", new Vector3(5f, 0f, 0f));
        scene.Settle();
        enemy.CurrentHarpoon!.canThrowGrapple = false;
        scene.Cars.Game.StartLevel();

        scene.Cars.Run(1f);
        // The enemy is in range, so the player's car is holding its fire and does not merely lack
        // a target.
        Assert.Contains(enemy, player.carsInsideArea);
        Assert.True(player.CurrentHarpoon!.canThrowGrapple, "the parked car threw");

        // The car is kinematic and cannot move, so the held pointer alone counts as driving here.
        scene.Cars.Host.PointerDown(new Vector2(640f, 360f));
        scene.Cars.Frames(3);
        Assert.False(player.CurrentHarpoon.canThrowGrapple, "the driven car did not throw");
    }

    [Fact]
    public void Computer_cars_turn_on_a_players_car_that_sits_still()
    {
        using var scene = new FightScene();
        var player = scene.Cars.AddCar("Player", Vector3.Zero, player: true);
        var first = scene.Cars.AddCar("First", new Vector3(30f, 0f, 30f));
        var second = scene.Cars.AddCar("Second", new Vector3(-30f, 0f, 30f));
        scene.Settle();
        scene.Cars.Game.StartLevel();
        var firstDriver = first.GetComponent<CarController>()!;
        var secondDriver = second.GetComponent<CarController>()!;
        // The two computer cars start out chasing each other, so a later switch to the player is a
        // real change of mind.
        firstDriver.targetCar = second;
        secondDriver.targetCar = first;

        // Half a second before StillSeconds is up, both keep their targets; the next run goes half
        // a second past it, and both have turned on the player.
        scene.Cars.Run(CarController.StillSeconds - 0.5f);
        Assert.Same(second, firstDriver.targetCar);
        Assert.Same(first, secondDriver.targetCar);

        scene.Cars.Run(1f);
        Assert.True(player.GetComponent<CarController>()!.IsStandingStill);
        Assert.Same(player, firstDriver.targetCar);
        Assert.Same(player, secondDriver.targetCar);
    }

    [Fact]
    public void A_computer_car_throws_at_the_car_it_chases_when_a_nearer_one_is_in_range_too()
    {
        using var scene = new FightScene();
        var thrower = scene.AddParkedCar("Thrower", Vector3.Zero);
        var nearer = scene.AddParkedCar("Nearer", new Vector3(-4f, 0f, 0f));
        var chased = scene.AddParkedCar("Chased", new Vector3(6.5f, 0f, 0f));
        scene.Cars.Frames(1);
        nearer.CurrentHarpoon!.canThrowGrapple = false;
        chased.CurrentHarpoon!.canThrowGrapple = false;
        var harpoon = thrower.CurrentHarpoon!;
        // The thrower is held back until its target is set, or it could already have thrown while
        // the scene settles.
        harpoon.canThrowGrapple = false;
        scene.Settle();
        thrower.GetComponent<CarController>()!.targetCar = chased;
        Assert.Contains(nearer, thrower.carsInsideArea);
        Assert.Contains(chased, thrower.carsInsideArea);

        harpoon.canThrowGrapple = true;
        scene.Cars.Frames(1);

        Assert.False(harpoon.canThrowGrapple);
        // The harpoon aims at a part, not at a car, so the chosen car is found by looking for the
        // aim point among its parts.
        Assert.Contains(chased.parts, part => part.Transform == harpoon.targetMovePoint);
    }
}
