using System.Numerics;
using ScrapHook.Game.Cars;
using ScrapHook.Game.Content;
using ScrapHook.Game.Flow;
using ScrapHook.Game.Presentation;
using ScrapHook.Game.Progression;
using ScrapHook.Platform.Physics;
using ScrapHook.Platform.Scenes;

namespace ScrapHook.Game.Tests.Fight;

/// <summary>
/// The first fight after a fresh install: every throw is slow and has no time limit, so a touch the harpoon cannot
/// take at once must still rip the part later, or the lesson never ends.
/// </summary>
public sealed class FirstFightLessonTests
{
    private const float StepSeconds = 0.02f;

    [Fact]
    public void A_throw_made_while_the_last_ripped_part_is_still_at_the_destroyer_rips_what_it_touches()
    {
        using var scene = LessonScene();
        var thrower = scene.AddParkedCar("Thrower", Vector3.Zero);
        var victim = scene.AddParkedCar("Victim", new Vector3(0f, 0f, 4.5f), yaw: 180f);
        scene.Cars.Frames(1);
        victim.CurrentHarpoon!.canThrowGrapple = false;
        var harpoon = thrower.CurrentHarpoon!;

        // The harpoon is ready 0.2 s after the grapple is home, while the part it brought is destroyed 0.6 s after
        // it reached the destroyer: a victim nose to nose is touched by the next throw in between, and the grapple
        // then rests on that part.
        var thrownWhileCarrying = false;
        for (var frame = 0; frame < 400 && victim.RippedParts.Count < 2; frame++)
        {
            scene.Cars.Frames(1);
            if (harpoon is { canMoveGrapple: true, grappleMoveState: GrappleMoveState.MovingToCarPart })
            {
                thrownWhileCarrying |= harpoon.rippedCarPart is not null;
                Assert.Equal(harpoon.failThrowSpeed, harpoon.throwSpeed);
            }
        }

        Assert.True(thrownWhileCarrying);
        Assert.Equal(2, victim.RippedParts.Count);
        Assert.Equal(victim.StartHealth - victim.RippedParts[0].healthAmount - victim.RippedParts[1].healthAmount, victim.health);
    }

    [Fact]
    public void A_grapple_resting_on_an_enemy_part_leaves_it_until_thrown_and_then_rips_it()
    {
        using var scene = LessonScene();
        var thrower = scene.AddParkedCar("Thrower", Vector3.Zero);
        var victim = scene.AddParkedCar("Victim", new Vector3(30f, 0f, 0f));
        scene.Cars.Frames(1);
        victim.CurrentHarpoon!.canThrowGrapple = false;
        var harpoon = thrower.CurrentHarpoon!;
        harpoon.canThrowGrapple = false;

        // Lay the resting grapple on the victim's roof light, as when cars stand jammed together.
        var part = victim.parts.Find(p => p.Name == "RoofLight")!;
        harpoon.grapple!.Position = part.Transform.Position;
        scene.Cars.Run(0.5f);
        Assert.Contains(part, victim.parts);
        Assert.Equal(victim.StartHealth, victim.health);

        harpoon.canThrowGrapple = true;
        harpoon.ThrowGrapple(victim);
        scene.Cars.Frames(2);

        Assert.Same(part, harpoon.rippedCarPart);
        Assert.Equal(victim.StartHealth - part.healthAmount, victim.health);
    }

    [Fact]
    public void The_first_fight_after_a_fresh_install_plays_its_lesson_through_to_the_level_end_screen()
    {
        using var level = LevelHost.Start(LevelTableContent.Rows, seed: 1);
        level.StepSeconds(0.6f);
        var tutorials = TutorialManager.Instance!;
        Assert.False(tutorials.IsTutorialDone(TutorialManager.LetsStart));

        level.Game.StartLevel();
        level.Host.PointerDown(new Vector2(640f, 300f));
        Car? thrower = null;
        var heldAfterThrow = true;
        var slowThrows = true;
        for (var seconds = 0f; !level.Game.isLevelEnd && seconds < 600f; seconds += StepSeconds)
        {
            DriveTowardNearestEnemy(level.Roster);
            level.Step();
            foreach (var car in level.Roster.cars)
            {
                if (car.CurrentHarpoon is { canMoveGrapple: true, grappleMoveState: GrappleMoveState.MovingToCarPart } flying)
                {
                    slowThrows &= flying.throwSpeed == flying.failThrowSpeed;

                    // Once a physics step has moved the player's grapple, its car stands still for good; an
                    // upgraded car drives until its own grapple flies.
                    if (car.isPlayer && flying.movingTimer > 0f)
                    {
                        thrower = car;
                    }
                }
            }

            if (thrower.IsAlive() && !thrower!.IsExploded)
            {
                heldAfterThrow &= thrower.GetComponent<Rigidbody>()!.isKinematic;
            }
        }

        level.Host.PointerUp();
        Assert.True(level.Game.isLevelEnd);
        Assert.NotNull(thrower);
        Assert.True(slowThrows);
        Assert.True(heldAfterThrow);
        Assert.True(tutorials.IsTutorialDone(TutorialManager.LaunchHarpoon));

        // The end sequence closes the lesson at 2.1 s and shows the level-end screen at 3.1 s.
        level.StepSeconds(3.2f);
        Assert.True(tutorials.IsTutorialDone(TutorialManager.LetsStart));
        Assert.True(level.Prefs.HasKey(TutorialManager.TutorialPlayedKey));
        Assert.True(UIManager.Instance!.levelEndPanel!.ActiveSelf);
        Assert.Equal(2, level.Prefs.GetInt(LevelManager.CurrentLevelForUIKey));
    }

    // The car scene with a tutorial manager whose record holds no finished lesson.
    private static FightScene LessonScene()
    {
        var scene = new FightScene();
        new SceneObject(scene.Cars.Engine, "TutorialManager").AddComponent<TutorialManager>();
        return scene;
    }

    // The player's finger stays down and the steering target sits on the nearest enemy car.
    private static void DriveTowardNearestEnemy(CarManager roster)
    {
        Car? player = null;
        foreach (var car in roster.cars)
        {
            if (car.isPlayer)
            {
                player = car;
            }
        }

        if (player?.GetComponent<CarController>() is not { carMoveTarget: { } target })
        {
            return;
        }

        Car? nearest = null;
        var best = float.MaxValue;
        foreach (var car in roster.cars)
        {
            var distance = Vector3.DistanceSquared(car.Transform.Position, player.Transform.Position);
            if (car != player && distance < best)
            {
                best = distance;
                nearest = car;
            }
        }

        if (nearest is not null)
        {
            target.Position = nearest.Transform.Position;
        }
    }
}
