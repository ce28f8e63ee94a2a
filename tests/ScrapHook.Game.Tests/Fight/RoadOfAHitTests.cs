/*
 * Follows one harpoon hit from the throw to the ready harpoon: the grapple flies to a part, rips
 * it, carries it to the thrower's part destroyer and flies home. The tests either let a parked car
 * throw by itself at one in range or call ThrowGrapple directly, then step frames and watch
 * grappleMoveState, rippedCarPart and canThrowGrapple. The waiting loops have a frame limit, so a
 * stalled grapple fails an assertion instead of hanging the run. Accuracy is pinned to 0 or 100
 * where the speed of the throw matters.
 */
using System.Numerics;
using ScrapHook.Game.Cars;
using ScrapHook.Platform.Rendering;
using ScrapHook.Platform.Scenes;

namespace ScrapHook.Game.Tests.Fight;

public sealed class RoadOfAHitTests
{
    /// <summary>
    /// The share scales only the health, not the part. For a ripped part worth 40 the thrower gains
    /// 40 at share 1 and 20 at share 0.5, yet in both cases a whole part worth 40 comes back.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    public void A_rip_costs_the_victim_at_once_and_heals_the_thrower_its_share_at_its_destroyer_with_a_kept_part_back(float healShare)
    {
        using var scene = new FightScene();
        var thrower = scene.AddParkedCar("Thrower", Vector3.Zero);
        var victim = scene.AddParkedCar("Victim", new Vector3(6f, 0f, 0f));
        scene.Cars.Frames(1);
        // The victim's harpoon is switched off, or it could throw back and change the thrower's
        // parts and health in the middle of the count.
        victim.CurrentHarpoon!.canThrowGrapple = false;
        var harpoon = thrower.CurrentHarpoon!;
        harpoon.accuracy = 100f;
        harpoon.healShare = healShare;

        // The thrower has lost one part of every worth, so it can take back whichever worth it rips.
        var stand = new SceneObject(scene.Cars.Engine, "Stand");
        foreach (var worth in new[] { 15f, 25f, 40f })
        {
            thrower.parts.Find(p => p.healthAmount == worth)!.OnRipped(stand.Transform, victim);
        }

        var throwerPartsBefore = thrower.parts.Count;
        var throwerHealthBefore = thrower.health;
        // The three rips cost 15 + 25 + 40 = 80. That leaves more room than any one of these
        // worths can heal, so the cap at StartHealth does not hide a wrong share.
        Assert.Equal(thrower.StartHealth - 80f, throwerHealthBefore);

        var victimPartsBefore = victim.parts.Count;
        var frames = 0;
        // The victim's part count drops in the frame of the rip, so the loop stops there, while
        // the part is still on its way.
        while (victim.parts.Count == victimPartsBefore && frames++ < 200)
        {
            scene.Cars.Frames(1);
        }

        var ripped = harpoon.rippedCarPart!;
        Assert.NotNull(ripped);
        var worthRipped = ripped.healthAmount;
        // The victim pays at the touch; the thrower's gain is checked only after the part has
        // reached the destroyer.
        Assert.Equal(victim.StartHealth - worthRipped, victim.health);
        Assert.DoesNotContain(ripped, victim.parts);
        Assert.DoesNotContain(ripped.Transform, victim.destroyParts);
        // The part hangs on the grapple as its child, so it travels with it.
        Assert.Same(harpoon.grapple, ripped.Transform.Parent);
        Assert.NotNull(ripped.GetComponent<Outline>());
        Assert.Equal(GrappleMoveState.MovingToPartDestroyer, harpoon.grappleMoveState);

        // A whole, inactive copy waits on the victim to be put back one day.
        var kept = victim.RippedParts[^1];
        Assert.False(kept.SceneObject.ActiveSelf);
        Assert.Equal(worthRipped, kept.healthAmount);

        frames = 0;
        // The harpoon lets go of the part when the destroyer has dealt with it, so null marks the
        // end of the carry.
        while (harpoon.rippedCarPart is not null && frames++ < 300)
        {
            scene.Cars.Frames(1);
        }

        // The part put back rejoins the car's lists at its start, before its first frame.
        scene.Cars.Frames(1);
        Assert.False(ripped.IsAlive());
        Assert.Equal(Math.Min(thrower.StartHealth, throwerHealthBefore + (worthRipped * healShare)), thrower.health);
        Assert.Equal(throwerPartsBefore + 1, thrower.parts.Count);
        // The thrower had lost exactly one part of each worth, so the return leaves no copy of
        // this worth and two of the others.
        Assert.DoesNotContain(thrower.RippedParts, p => p.healthAmount == worthRipped);
        Assert.Equal(2, thrower.RippedParts.Count);

        // The grapple flies home and the harpoon is ready again.
        frames = 0;
        while (!harpoon.canThrowGrapple && frames++ < 300)
        {
            scene.Cars.Frames(1);
        }

        Assert.True(harpoon.canThrowGrapple);
        Assert.Equal(0, scene.Errors);
    }

    [Fact]
    public void The_rip_that_empties_the_victim_explodes_it_with_the_thrower_as_killer_and_the_part_still_travels()
    {
        using var scene = new FightScene();
        var thrower = scene.AddParkedCar("Thrower", Vector3.Zero);
        var victim = scene.AddParkedCar("Victim", new Vector3(6f, 0f, 0f));
        var third = scene.AddParkedCar("Third", new Vector3(-40f, 0f, 30f));
        // The board must have built its rows before the victim dies, since one of them is read
        // afterwards.
        scene.Settle();
        victim.CurrentHarpoon!.canThrowGrapple = false;
        // With 1 health left, even a part worth 15 empties the victim at the first rip.
        victim.health = 1f;
        var harpoon = thrower.CurrentHarpoon!;
        harpoon.accuracy = 100f;

        var frames = 0;
        while (victim.IsAlive() && !victim.IsExploded && frames++ < 200)
        {
            scene.Cars.Frames(1);
        }

        Assert.True(victim.IsExploded);
        Assert.Same(thrower, victim.exploderCar);
        var ripped = harpoon.rippedCarPart!;
        // The thrower collects the exploded car's loose pieces, but the part on its grapple is not
        // one of them, because the harpoon is still carrying it.
        Assert.DoesNotContain(ripped.Transform, thrower.destroyedCarCarParts);
        Assert.NotEmpty(thrower.destroyedCarCarParts);
        Assert.All(thrower.destroyedCarCarParts, piece => Assert.Null(piece.Parent));
        Assert.DoesNotContain(victim, scene.Cars.Roster.cars);
        // A blank row shows a single space. The first of three cars to die takes rank 3, so that
        // row must now carry a name.
        Assert.NotEqual(" ", FightScene.RowName(scene.Row(3)));
        Assert.NotNull(third);

        frames = 0;
        // The part has to reach the destroyer even though the car it came from has already
        // exploded.
        while (harpoon.rippedCarPart is not null && frames++ < 300)
        {
            scene.Cars.Frames(1);
        }

        Assert.False(ripped.IsAlive());
        Assert.Equal(0, scene.Errors);
    }

    [Fact]
    public void A_throw_at_a_car_with_no_parts_left_leaves_the_harpoon_ready()
    {
        using var scene = new FightScene();
        var thrower = scene.AddParkedCar("Thrower", Vector3.Zero);
        var bare = scene.AddParkedCar("Bare", new Vector3(30f, 0f, 0f));
        scene.Cars.Frames(1);
        // Without parts there is nothing to aim at. The throw must then change no state, or the
        // harpoon would wait for a grapple that never left.
        bare.parts.Clear();

        thrower.CurrentHarpoon!.ThrowGrapple(bare);

        Assert.True(thrower.CurrentHarpoon.canThrowGrapple);
        Assert.False(thrower.CurrentHarpoon.canMoveGrapple);
    }

    [Fact]
    public void A_throw_aims_at_the_part_nearest_to_the_harpoon()
    {
        using var scene = new FightScene();
        var thrower = scene.AddParkedCar("Thrower", Vector3.Zero);
        var target = scene.AddParkedCar("Target", new Vector3(30f, 0f, 0f));
        scene.Cars.Frames(1);
        var harpoon = thrower.CurrentHarpoon!;
        var origin = harpoon.Transform.Position;
        // The distance is taken from the harpoon and not from the car's centre, which could favour
        // a different part.
        var nearest = target.parts.MinBy(p => Vector3.Distance(p.Transform.Position, origin))!;

        harpoon.ThrowGrapple(target);

        Assert.Same(nearest.Transform, harpoon.targetMovePoint);
        Assert.False(harpoon.canThrowGrapple);
        // In flight the grapple has no parent and its body is not kinematic, so it moves on its
        // own and not with the car.
        Assert.Null(harpoon.grapple!.Parent);
        Assert.False(harpoon.grappleRgd!.isKinematic);
    }

    /// <summary>
    /// The two extremes take chance out of the result: 100 gives the fast speed and 0 the slow one.
    /// </summary>
    [Theory]
    [InlineData(100f, true)]
    [InlineData(0f, false)]
    public void Accuracy_decides_the_throw_speed(float accuracy, bool fast)
    {
        using var scene = new FightScene();
        var thrower = scene.AddParkedCar("Thrower", Vector3.Zero);
        var target = scene.AddParkedCar("Target", new Vector3(30f, 0f, 0f));
        scene.Cars.Frames(1);
        var harpoon = thrower.CurrentHarpoon!;
        harpoon.accuracy = accuracy;

        harpoon.ThrowGrapple(target);

        Assert.Equal(fast ? harpoon.succesThrowSpeed : harpoon.failThrowSpeed, harpoon.throwSpeed);
    }

    [Fact]
    public void A_throw_that_touches_nothing_for_a_second_and_a_half_flies_home_at_double_speed()
    {
        using var scene = new FightScene();
        var thrower = scene.AddParkedCar("Thrower", Vector3.Zero);
        var target = scene.AddParkedCar("Target", new Vector3(35f, 0f, 0f));
        scene.Cars.Frames(1);
        var harpoon = thrower.CurrentHarpoon!;
        // The slow throw does not cover the distance in time, so the target keeps its full health
        // and the limit is what ends the flight.
        harpoon.accuracy = 0f;
        harpoon.ThrowGrapple(target);

        // The two runs stand on either side of the 1.5 s limit: at 1.46 s the grapple is still
        // flying out, at 1.52 s it has turned back.
        scene.Cars.Run(1.46f);
        Assert.Equal(GrappleMoveState.MovingToCarPart, harpoon.grappleMoveState);
        scene.Cars.Run(0.06f);

        Assert.Equal(GrappleMoveState.MovingToStartPos, harpoon.grappleMoveState);
        // The way home is based on the fast speed, even though this throw went out at the slow
        // one.
        Assert.Equal(harpoon.succesThrowSpeed * 2f, harpoon.throwSpeed);
        Assert.Same(harpoon.grappleIdlePoint, harpoon.targetMovePoint);
        Assert.Equal(target.StartHealth, target.health);
    }
}
