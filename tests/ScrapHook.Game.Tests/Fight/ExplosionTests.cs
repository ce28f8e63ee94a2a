/*
 * Kills cars and checks what follows: places and money on the board, the level counter, the flung
 * and charred wreck, and the car's removal from the roster. FightScene.Kill takes the victim first
 * and the killer second, and its effects on the board and the wreck are asserted straight after
 * it, while delayed ones need the scene to run. The wreck's pieces pass to the killer's
 * destroyedCarCarParts, then shrink and are destroyed within 6.5 seconds. Several tests compare
 * object identity or allocated bytes, because materials, bodies and hulls must be made at set-up
 * and not during the explosion.
 */
using System.Numerics;
using ScrapHook.Game.Cars;
using ScrapHook.Game.Progression;
using ScrapHook.Platform.Diagnostics;
using ScrapHook.Platform.Physics;
using ScrapHook.Platform.Rendering;
using ScrapHook.Platform.Scenes;

namespace ScrapHook.Game.Tests.Fight;

public sealed class ExplosionTests
{
    /// <summary>
    /// The first number is both the cars in the fight and the place the player takes by dying
    /// first: with three cars it gets row 3 and ThirdRankMoney. Fourth place pays nothing.
    /// </summary>
    [Theory]
    [InlineData(4, 0)]
    [InlineData(3, RankingBoardBuilder.ThirdRankMoney)]
    [InlineData(2, RankingBoardBuilder.SecondRankMoney)]
    public void The_player_dying_takes_the_place_of_the_cars_left_is_paid_for_it_and_the_level_advances_once(int cars, int money)
    {
        using var scene = new FightScene();
        var player = scene.AddParkedCar("Player", Vector3.Zero, player: true);
        var enemies = new List<Car>();
        for (var i = 1; i < cars; i++)
        {
            enemies.Add(scene.AddParkedCar("Enemy" + i, new Vector3(30f * i, 0f, 40f)));
        }

        scene.Settle();
        // Read before the kill, because the kill itself advances the level.
        var level = scene.LevelForUI;

        FightScene.Kill(player, enemies[0]);

        var row = scene.Row(cars);
        Assert.Equal("You", FightScene.RowName(row));
        Assert.Equal(money, row.money);
        Assert.Equal(money, scene.TotalMoney);
        Assert.Equal("$" + money, scene.UI.moneyToAddText!.Content);
        Assert.True(scene.Cars.Game.isLevelEnd);
        Assert.Equal(level + 1, scene.LevelForUI);

        // The others fight on; the last one left takes first place and stops.
        for (var i = enemies.Count - 1; i >= 1; i--)
        {
            // Counting down to 1 spares enemies[0], the last car standing. With two cars the loop
            // does not run, since that enemy is already alone.
            FightScene.Kill(enemies[i], enemies[0]);
        }

        // Gives the survivor's controller a frame to take in that the fight is over.
        scene.Cars.Frames(1);
        var last = enemies[0].GetComponent<CarController>()!;
        Assert.True(last.isBreaking);
        Assert.Equal(0f, last.motorForce);
        Assert.NotEqual("You", FightScene.RowName(scene.Row(1)));
        // A name of one space marks a row not yet filled, so this shows that every place was
        // handed out.
        Assert.All(scene.Board.scoreTabs, tab => Assert.NotEqual(" ", FightScene.RowName(tab)));
        // The second ending, when one enemy is left, must neither advance the level again nor pay
        // the player again.
        Assert.Equal(level + 1, scene.LevelForUI);
        Assert.Equal(money, scene.TotalMoney);
        Assert.Equal(0, scene.Errors);
    }

    [Fact]
    public void The_player_left_alone_wins_first_place_money_and_the_win_effects()
    {
        using var scene = new FightScene();
        var player = scene.AddParkedCar("Player", Vector3.Zero, player: true);
        var enemy = scene.AddParkedCar("Enemy", new Vector3(40f, 0f, 40f));
        var confetti = new SceneObject(scene.Cars.Engine, "Confetti", player.Transform);
        var fx = confetti.AddComponent<ParticleSystem>();
        // Switched off beforehand, so its later active state can only come from the win.
        confetti.SetActive(false);
        player.confettiFXs = [fx];
        scene.Settle();
        var level = scene.LevelForUI;

        FightScene.Kill(enemy, player);

        Assert.Equal("You", FightScene.RowName(scene.Row(1)));
        Assert.NotEqual("You", FightScene.RowName(scene.Row(2)));
        Assert.Equal(RankingBoardBuilder.FirstRankMoney, scene.TotalMoney);
        Assert.Equal("$" + RankingBoardBuilder.FirstRankMoney, scene.UI.moneyToAddText!.Content);
        Assert.Equal(level + 1, scene.LevelForUI);
        Assert.True(scene.Cars.Game.isLevelEnd);
        Assert.False(confetti.ActiveSelf);
        // The confetti is still off right after the kill and comes on within 1.05 seconds, so the
        // effect is delayed and not part of the kill itself.
        scene.Cars.Run(1.05f);
        Assert.True(confetti.ActiveSelf);
    }

    [Fact]
    public void A_wreck_is_flung_blackened_and_shrunk_away_and_the_car_keeps_only_its_shell()
    {
        using var scene = new FightScene();
        var killer = scene.AddParkedCar("Killer", new Vector3(-30f, 0f, 0f));
        var victim = scene.AddParkedCar("Victim", new Vector3(30f, 0f, 0f));
        scene.AddParkedCar("Other", new Vector3(0f, 0f, 40f));
        scene.Settle();
        // This and the references below are taken while the car lives; the Car and its controller
        // are gone after the kill and could not be asked for them.
        var carObject = victim.SceneObject;
        var controller = victim.GetComponent<CarController>()!;
        var wheel = controller.rearLeftWheelTransform!;
        // The fling depends on the wheel's place on the car, and the local position changes
        // meaning once the wheel has no parent.
        var wheelX = wheel.LocalPosition.X;
        // A copy, so the pieces can still be followed after the victim has given up its own list.
        var pieces = new List<Transform>(victim.destroyParts);
        var harpoonHolder = victim.CurrentHarpoon!.Transform.Parent!.SceneObject;
        // The pieces' own material copies are made when the car is set up; blackening recolours them in place.
        var hoodMaterials = pieces.Find(p => p.Name == "Hood")!.SceneObject.GetComponent<MeshRenderer>()!.SharedMaterials;

        FightScene.Kill(victim, killer);

        // The killer takes over the pieces, since the victim is destroyed and cannot see them
        // shrink.
        Assert.Equal(pieces, killer.destroyedCarCarParts);
        Assert.All(pieces, piece =>
        {
            Assert.Null(piece.Parent);
            Assert.NotNull(piece.SceneObject.GetComponent<Rigidbody>());
        });
        var hood = pieces.Find(p => p.Name == "Hood")!;
        // Reading Materials makes a renderer copy any materials it does not own yet. The check
        // after it would therefore fail if the hood had not owned its paint before the explosion.
        Assert.All(hood.SceneObject.GetComponent<MeshRenderer>()!.Materials, m => Assert.Equal(Car.CharredColor, m.Color));
        Assert.Same(hoodMaterials, hood.SceneObject.GetComponent<MeshRenderer>()!.SharedMaterials);
        // The killer's paint must stay as it was: charring a material shared between cars would
        // blacken them all.
        Assert.All(killer.parts, p => Assert.NotEqual(Car.CharredColor, p.SceneObject.GetComponent<MeshRenderer>()!.SharedMaterial.Color));
        Assert.Null(wheel.Parent);
        var wheelRenderers = new List<MeshRenderer>();
        wheel.SceneObject.GetComponentsInChildren(wheelRenderers);
        Assert.NotEmpty(wheelRenderers);
        Assert.All(wheelRenderers, r => Assert.All(r.Materials, m => Assert.Equal(Car.CharredColor, m.Color)));
        // Velocity times mass is the impulse, here five times the wheel's side offset in X and 5
        // upward: a wheel at local x -1 gets (-5, 5, 0) and flies out to the left. It is read
        // before another frame runs, so gravity has not yet changed it.
        Assert.Equal(new Vector3(wheelX * 5f, 5f, 0f) / 1f, wheel.SceneObject.GetComponent<Rigidbody>()!.velocity * wheel.SceneObject.GetComponent<Rigidbody>()!.mass, new Vector3Comparer(0.5f));
        Assert.False(harpoonHolder.IsAlive());
        Assert.False(victim.IsAlive());
        Assert.False(controller.IsAlive());

        // The components count as dead at once, but the lookups below are made a frame later, when
        // they have left the object. The object itself stays as the shell.
        scene.Cars.Frames(1);
        Assert.True(carObject.IsAlive());
        Assert.Equal(0, carObject.Layer);
        Assert.Null(carObject.GetComponent<Car>());
        Assert.Null(carObject.GetComponent<CapsuleCollider>());

        scene.Cars.Run(6.5f);
        Assert.All(pieces, piece => Assert.False(piece.IsAlive()));
        Assert.False(wheel.IsAlive());
    }

    [Fact]
    public void Each_car_owns_its_wheels_paint_from_its_set_up_so_the_explosion_chars_them_in_place_and_copies_nothing()
    {
        using var scene = new FightScene();
        var killer = scene.AddParkedCar("Killer", new Vector3(-30f, 0f, 0f));
        var victim = scene.AddParkedCar("Victim", new Vector3(30f, 0f, 0f));
        var other = scene.AddParkedCar("Other", new Vector3(0f, 0f, 40f));
        scene.Settle();
        var cars = new[] { killer, victim, other };
        var wheels = cars.Select(WheelRenderers).ToArray();
        // Holds the material arrays per car and per renderer as they are before anything reads
        // Materials, for comparison after the kill.
        var arrays = wheels.Select(set => set.Select(r => r.SharedMaterials).ToArray()).ToArray();

        // Each window reads the paint of another car's wheels, as charring them does: a renderer that does not own
        // its materials yet copies them at that read.
        var window = 0;
        // Each call moves window on to the next car, so the meter must not call more than
        // cars.Length times or the index runs off the array.
        var copied = AllocationMeter.FewestBytes(cars.Length, () =>
        {
            foreach (var renderer in wheels[window])
            {
                _ = renderer.Materials;
            }

            window++;
        });

        Assert.Equal(0, copied);
        // No material may be common to two cars, or charring one would show on the other.
        Assert.Empty(wheels[0].SelectMany(r => r.SharedMaterials).Intersect(wheels[1].SelectMany(r => r.SharedMaterials)));
        FightScene.Kill(victim, killer);
        for (var i = 0; i < cars.Length; i++)
        {
            // The same material objects must still be in place, which rules out charring by
            // swapping in new ones.
            Assert.Equal(arrays[i], wheels[i].Select(r => r.SharedMaterials));
            var charred = cars[i] == victim;
            // Comparing the two truths checks both directions: the victim's wheels must be charred
            // and the other cars' wheels must not.
            Assert.All(wheels[i].SelectMany(r => r.SharedMaterials), m => Assert.Equal(charred, m.Color == Car.CharredColor));
        }
    }

    [Fact]
    public void A_part_put_back_from_its_kept_copy_chars_its_own_paint_in_place_at_the_explosion()
    {
        using var scene = new FightScene();
        var killer = scene.AddParkedCar("Killer", new Vector3(-30f, 0f, 0f));
        var victim = scene.AddParkedCar("Victim", new Vector3(30f, 0f, 0f));
        scene.Settle();
        var stand = new SceneObject(scene.Cars.Engine, "Stand");
        var hood = victim.parts.Find(p => p.Name == "Hood")!;
        // The killer's hood serves as the control: it would change colour too if the restored hood
        // shared its paint.
        var killersHood = killer.parts.Find(p => p.Name == "Hood")!.GetComponent<MeshRenderer>()!;
        hood.OnRipped(stand.Transform, killer);
        // Restores the hood just torn off. The frame after it lets the part take its place before
        // it is looked up.
        victim.PutBackTheRippedPart(40f);
        scene.Cars.Frames(1);
        // Looked up again by name, because the part put back comes from the kept copy and is not
        // the one torn off above.
        var back = victim.parts.Find(p => p.Name == "Hood")!.GetComponent<MeshRenderer>()!;
        var paint = back.SharedMaterials;
        var colour = killersHood.SharedMaterials[0].Color;

        FightScene.Kill(victim, killer);
        // The very same array means the restored part already owned its materials and was
        // recoloured in place.
        Assert.Same(paint, back.SharedMaterials);
        Assert.All(paint, m => Assert.Equal(Car.CharredColor, m.Color));
        Assert.Equal(colour, killersHood.SharedMaterials[0].Color);
    }

    [Fact]
    public void Shrinking_the_wreck_away_makes_no_closure_per_piece()
    {
        using var scene = new FightScene();
        var killer = scene.AddParkedCar("Killer", new Vector3(-30f, 0f, 0f));
        var victim = scene.AddParkedCar("Victim", new Vector3(30f, 0f, 0f));
        scene.AddParkedCar("Other", new Vector3(0f, 0f, 40f));
        scene.Settle();
        FightScene.Kill(victim, killer);
        // With no pieces to tween, zero bytes would be true of any code, so the list must hold
        // something.
        Assert.NotEmpty(killer.destroyedCarCarParts);

        // Each call tweens every piece again, from the runner's pool; the pieces' own destroy calls come from one
        // shared callback handed the piece.
        Assert.Equal(0, AllocationMeter.FewestBytes(3, killer.MoveDestroyedParts));
        scene.Cars.Run(6.5f);
        // Starting the tweens several times over must not cost the pieces their final destruction.
        Assert.All(killer.destroyedCarCarParts, piece => Assert.False(piece.IsAlive()));
    }

    [Fact]
    public void Each_car_has_the_bodies_and_hulls_of_its_wreck_made_at_set_up_and_its_explosion_only_switches_them_on()
    {
        using var scene = new FightScene();
        var killer = scene.AddParkedCar("Killer", new Vector3(-30f, 0f, 0f));
        var victim = scene.AddParkedCar("Victim", new Vector3(30f, 0f, 0f));
        scene.Settle();
        // Body pieces go in first and wheels after them; prepared follows the same order, so one
        // index matches both lists later.
        var flung = new List<SceneObject>();
        foreach (var piece in victim.destroyParts)
        {
            flung.Add(piece.SceneObject);
        }

        foreach (var wheel in Wheels(victim))
        {
            flung.Add(wheel.SceneObject);
        }

        var prepared = new List<(Rigidbody Body, ConvexMeshCollider Hull, int Components)>();
        foreach (var piece in flung)
        {
            var body = piece.GetComponent<Rigidbody>();
            var hull = piece.GetComponent<ConvexMeshCollider>();
            // Before the explosion the body must exist but be off, otherwise the piece would move
            // on its own while still part of the car.
            Assert.True(body is { Enabled: false } && hull is not null, $"{piece.Name} has its body and hull, the body off");
            // The component count is kept to show that the explosion adds nothing to the piece.
            prepared.Add((body!, hull!, ComponentCount(piece)));
        }

        var physics = scene.Cars.Engine.Physics;
        // Counted before the kill, since switching the pieces' bodies on draws from this reserve.
        var reserved = physics.ReservedBodies;
        Assert.True(reserved >= flung.Count, $"{reserved} bodies made ahead for a wreck of {flung.Count}");

        FightScene.Kill(victim, killer);
        // Exactly one reserved body is used per flung piece: with 20 pieces the reserve drops by
        // 20.
        Assert.Equal(reserved - flung.Count, physics.ReservedBodies);
        for (var i = 0; i < flung.Count; i++)
        {
            var (body, hull, components) = prepared[i];
            Assert.Same(body, flung[i].GetComponent<Rigidbody>());
            Assert.Same(hull, flung[i].GetComponent<ConvexMeshCollider>());
            Assert.Equal(components, ComponentCount(flung[i]));
            // A hull left as a trigger would let the piece fall through the ground, so being
            // enabled is not enough.
            Assert.True(body.Enabled && hull.Enabled && !hull.isTrigger, $"{flung[i].Name} flung as a solid body");
            // A body asleep would hang in the air instead of flying off.
            Assert.False(body.IsSleeping());
        }
    }

    private static int ComponentCount(SceneObject target)
    {
        // A fresh list for each count, so components of one piece cannot be added to those of
        // another.
        var components = new List<Component>();
        target.GetComponents(components);
        return components.Count;
    }

    private static Transform[] Wheels(Car car)
    {
        var controller = car.GetComponent<CarController>()!;
        // The marks on the four fields rely on a car set up with all its wheels; a missing one
        // would fail at the callers' first use.
        return [controller.frontLeftWheelTransform!, controller.rearLeftWheelTransform!, controller.frontRightWheeTransform!, controller.rearRightWheelTransform!];
    }

    private static List<MeshRenderer> WheelRenderers(Car car)
    {
        var renderers = new List<MeshRenderer>();
        foreach (var wheel in Wheels(car))
        {
            wheel.SceneObject.GetComponentsInChildren(renderers);
        }

        // The checks over these renderers would pass on an empty list, so an empty one is refused
        // here.
        Assert.NotEmpty(renderers);
        return renderers;
    }

    [Fact]
    public void Two_victims_of_one_killer_each_refill_its_wreck_list_and_the_first_pieces_still_go()
    {
        using var scene = new FightScene();
        var killer = scene.AddParkedCar("Killer", Vector3.Zero);
        var first = scene.AddParkedCar("First", new Vector3(30f, 0f, 0f));
        var second = scene.AddParkedCar("Second", new Vector3(-30f, 0f, 0f));
        scene.AddParkedCar("Fourth", new Vector3(0f, 0f, 40f));
        scene.Settle();
        // Copied because the killer's list is refilled by the second kill, after which it no
        // longer names these pieces.
        var firstPieces = new List<Transform>(first.destroyParts);

        FightScene.Kill(first, killer);
        scene.Cars.Run(1f);
        var secondPieces = new List<Transform>(second.destroyParts);
        FightScene.Kill(second, killer);

        // The list holds the second wreck alone, so it is replaced and not added to.
        Assert.Equal(secondPieces, killer.destroyedCarCarParts);
        // Together with the second run earlier this makes 6.5 seconds since the first kill. The
        // first pieces must finish shrinking although the killer's list has let go of them.
        scene.Cars.Run(5.5f);
        Assert.All(firstPieces, piece => Assert.False(piece.IsAlive()));
    }

    [Fact]
    public void A_car_at_zero_health_without_a_killer_still_explodes_and_leaves_the_fight()
    {
        using var scene = new FightScene();
        scene.AddParkedCar("A", Vector3.Zero);
        var lonely = scene.AddParkedCar("Lonely", new Vector3(30f, 0f, 0f));
        scene.AddParkedCar("C", new Vector3(0f, 0f, 40f));
        scene.Settle();
        var pieces = new List<Transform>(lonely.destroyParts);

        // SetHealth takes a change, not a new value, so minus the present health brings the car to
        // exactly zero. The null stands for no killer.
        lonely.SetHealth(-lonely.health, null);

        Assert.True(lonely.IsExploded);
        Assert.DoesNotContain(lonely, scene.Cars.Roster.cars);
        // First out of three cars, it takes row 3, so a place is given even without a killer.
        Assert.NotEqual(" ", FightScene.RowName(scene.Row(3)));
        scene.Cars.Run(6.5f);
        // No killer's list holds these pieces, so their removal cannot depend on there being one.
        Assert.All(pieces, piece => Assert.False(piece.IsAlive()));
        Assert.Equal(0, scene.Errors);
    }

    [Fact]
    public void A_held_back_car_that_never_returns_does_not_keep_the_fight_from_ending()
    {
        using var scene = new FightScene();
        var player = scene.AddParkedCar("Player", Vector3.Zero, player: true);
        var enemy = scene.AddParkedCar("Enemy", new Vector3(30f, 0f, 0f));
        var heldBack = scene.AddParkedCar("HeldBack", new Vector3(-30f, 0f, 0f));
        scene.Settle();
        // Switching off the parent makes the car inactive without killing it, so it can neither
        // fight nor be hit.
        heldBack.Transform.Parent!.SceneObject.SetActive(false);

        FightScene.Kill(enemy, player);

        // The held-back car leaves the roster when the last active enemy dies, which is what lets
        // the player count as alone.
        Assert.Single(scene.Cars.Roster.cars);
        Assert.True(scene.Cars.Game.isLevelEnd);
        Assert.Equal("You", FightScene.RowName(scene.Row(1)));
        // The held-back car gets a row as well, so no place is left blank.
        Assert.All(scene.Board.scoreTabs, tab => Assert.NotEqual(" ", FightScene.RowName(tab)));
        Assert.Equal(RankingBoardBuilder.FirstRankMoney, scene.TotalMoney);
    }

    /// <summary>
    /// Lets Assert.Equal accept vectors whose distance is within the tolerance, where plain
    /// equality would demand exact components.
    /// </summary>
    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Vectors that count as equal must share a hash code, and with a tolerance a constant is
        /// the simple way to keep that rule.
        /// </summary>
        public int GetHashCode(Vector3 obj) => 0;
    }
}
