/*
 * Covers a car's health, bar, info labels, harpoon choice, attack range and start platform. Each
 * scene test adds cars to a CarScene and steps at least one frame so that they start, then changes
 * a car through SetHealth, SetProperties or the level start and reads the visible result. Values
 * such as health and label text change at once, while the bar, the scale punch and the platform
 * are animated and need simulated time first. Upgrade levels come from the scene's game data,
 * whose rows stand in the order accuracy, health, attack range.
 */
using System.Numerics;
using ScrapHook.Game.Cars;
using ScrapHook.Game.Content;
using ScrapHook.Platform.Physics;
using ScrapHook.Platform.Rendering;
using ScrapHook.Platform.Scenes;
using ScrapHook.Platform.UI;

namespace ScrapHook.Game.Tests.Cars;

public class CarVitalsTests
{
    /// <summary>
    /// The bar is shown and hidden by scaling this parent: zero is hidden, (1, -1, 1) is shown.
    /// </summary>
    private static Transform Holder(Car car) => car.healthProgress!.Transform.Parent!;

    /// <summary>
    /// The first enabled label in list order, or null when none is showing; with several up it is
    /// not necessarily the newest.
    /// </summary>
    private static Text? ShowingLabel(Car car) => car.infoTexts.Find(label => label.Enabled);

    private static Text HpLabel(Car car) => car.healthProgress!.Transform.GetChild(0).SceneObject.GetComponent<Text>()!;

    [Theory]
    [InlineData(100f, "100")]
    [InlineData(62.5f, "62.5")]
    [InlineData(12.25f, "12.25")]
    [InlineData(0f, "0")]
    public void Numbers_are_written_in_the_shortest_plain_form(float value, string expected)
    {
        // Turkish culture writes a decimal comma, so a culture-dependent format would give "62,5"
        // and fail. The old culture is put back in finally because later tests may run on the same
        // thread.
        var culture = Thread.CurrentThread.CurrentCulture;
        Thread.CurrentThread.CurrentCulture = new System.Globalization.CultureInfo("tr-TR");
        try
        {
            Assert.Equal(expected, Car.FormatNumber(value));
        }
        finally
        {
            Thread.CurrentThread.CurrentCulture = culture;
        }
    }

    [Fact]
    public void At_start_a_computer_car_keeps_its_row_health_hides_its_bar_and_shows_no_hp_label()
    {
        using var scene = new CarScene();
        // Set before the car starts, so the start has to keep 250 and take it over as StartHealth
        // instead of reading the upgrade table.
        var car = scene.AddCar("Bot", Vector3.Zero, configure: c => c.health = 250f);
        scene.Frames(1);

        Assert.Equal(250f, car.health);
        Assert.Equal(250f, car.StartHealth);
        Assert.Contains(car, scene.Roster.cars);
        Assert.Equal(Vector3.Zero, Holder(car).LocalScale);
        Assert.False(HpLabel(car).SceneObject.ActiveSelf);
        Assert.Equal(car.enemyProgressColor, car.healthProgress!.Color);
        Assert.Equal(car.centerOfMass, car.GetComponent<Rigidbody>()!.centerOfMass);
        Assert.Same(car.harpoons[0], car.CurrentHarpoon);
        // The harpoons all exist as children from the template; the one in use is told apart by
        // being active.
        Assert.True(car.harpoons[0].SceneObject.ActiveSelf);
        Assert.False(car.harpoons[1].SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_player_car_takes_health_range_and_harpoon_from_its_upgrade_levels()
    {
        // Table levels count from 1: health level 2 of 100, 150, 200 gives 150, and range level 3
        // of 8, 10, 12 gives 12. The accuracy level is used as the harpoon level itself, so 2
        // picks harpoons[2].
        using var scene = new CarScene(healthLevel: 2, rangeLevel: 3, accuracyLevel: 2);
        scene.Host.ExpectError("row has no background image");
        var car = scene.AddCar("Player", Vector3.Zero, player: true);
        scene.Frames(1);

        Assert.Equal(150f, car.health);
        Assert.Equal(150f, car.StartHealth);
        Assert.Equal("150HP", HpLabel(car).Content);
        Assert.True(HpLabel(car).SceneObject.ActiveSelf);
        // The range value drives both the trigger capsule and the drawn marking, which must agree
        // for the player to see the true reach.
        Assert.Equal(12f, car.GetComponent<CapsuleCollider>()!.radius);
        Assert.Equal(12f, car.radiusProjector!.OrthographicSize);
        Assert.Equal(2, car.harpoonLevel);
        Assert.Same(car.harpoons[2], car.CurrentHarpoon);
        Assert.Equal(car.playerProgressColor, car.healthProgress!.Color);
    }

    [Theory]
    [InlineData(99, true)]
    [InlineData(-5, false)]
    public void A_saved_accuracy_level_without_a_harpoon_arms_the_car_with_the_nearest_one(int saved, bool highest)
    {
        using var scene = new CarScene(accuracyLevel: saved);
        scene.Host.ExpectError("row has no background image").ExpectError($"no harpoon for the saved accuracy level {saved}")
            .ExpectError($"saved Accuracy level {saved} is outside the table");
        var car = scene.AddCar("Player", Vector3.Zero, player: true);
        scene.Frames(1);

        // The expected harpoon is computed from the template's own levels: 99 lies above them all
        // and falls to the highest, -5 lies below and falls to the lowest.
        var levels = car.harpoons.ConvertAll(h => h.level);
        Assert.NotNull(car.CurrentHarpoon);
        Assert.Equal(highest ? levels.Max() : levels.Min(), car.CurrentHarpoon!.level);
        Assert.True(car.CurrentHarpoon.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Buying_an_upgrade_reapplies_the_levels_at_once_and_punches_the_car_back_to_scale_one()
    {
        using var scene = new CarScene();
        var car = scene.AddCar("Player", Vector3.Zero, player: true);
        scene.Frames(1);
        // Leaves 60 of 100 health, so the later 200 shows that an upgrade refills to the new
        // maximum and does not just add the difference.
        car.SetHealth(-40f, null);

        scene.Game.gameData.upgradeDataProperties[2].level = 2;
        scene.Game.gameData.upgradeDataProperties[1].level = 3;
        scene.Game.gameData.upgradeDataProperties[0].level = 3;
        // Changing the stored levels does nothing to the car by itself; this call applies them
        // and, with true, plays the punch.
        car.SetProperties(true);

        Assert.Equal(10f, car.GetComponent<CapsuleCollider>()!.radius);
        Assert.Equal(10f, car.radiusProjector!.OrthographicSize);
        Assert.Equal(200f, car.health);
        Assert.Same(car.harpoons[3], car.CurrentHarpoon);
        Assert.False(car.harpoons[1].SceneObject.ActiveSelf);
        var widest = 0f;
        // The punch rises and falls within these 0.4 s, so the scale is sampled on every step to
        // catch its peak. After 0.2 s more it must be back at exactly one.
        for (var i = 0; i < 20; i++)
        {
            scene.Frames(1);
            widest = MathF.Max(widest, car.Transform.LocalScale.X);
        }

        Assert.True(widest > 1.03f, $"the punch peaked at {widest}");
        scene.Run(0.2f);
        Assert.Equal(Vector3.One, car.Transform.LocalScale);
    }

    [Fact]
    public void A_heal_at_full_health_is_capped_leaves_the_bar_alone_and_still_shows_plus_30()
    {
        using var scene = new CarScene();
        var car = scene.AddCar("Player", Vector3.Zero, player: true);
        scene.Frames(1);

        // Health is already at its maximum of 100. The label shows the amount asked for, +30, not
        // the zero that was really added.
        car.SetHealth(30f, null);
        scene.Run(0.3f);

        Assert.Equal(100f, car.health);
        Assert.Equal(Vector3.Zero, Holder(car).LocalScale);
        Assert.Equal(1f, car.healthProgress!.FillAmount);
        var label = ShowingLabel(car)!;
        Assert.Equal("+30", label.Content);
        Assert.Equal(car.infoTextPlusColor, label.Color);
        Assert.Equal(car.blackOutlineFontMat!.Color, label.OutlineColor);
    }

    [Fact]
    public void Damage_fills_the_bar_shows_it_flipped_and_hides_it_again_while_a_second_hit_keeps_it_up()
    {
        using var scene = new CarScene();
        var car = scene.AddCar("Player", Vector3.Zero, player: true);
        scene.Frames(1);

        // 100 - 12.5 = 87.5. The HP text follows at once, while the fill is animated and reaches
        // 0.875 within the next 0.12 s.
        car.SetHealth(-12.5f, null);
        Assert.Equal("87.5HP", HpLabel(car).Content);
        Assert.Equal("-12.5", ShowingLabel(car)!.Content);
        Assert.Equal(car.infoTextMinusColor, ShowingLabel(car)!.Color);
        scene.Run(0.12f);
        Assert.Equal(0.875f, car.healthProgress!.FillAmount, 4);

        // A second hit 0.3 s later stops the pending shrink.
        scene.Run(0.18f);
        car.SetHealth(-12.5f, null);
        // This is 0.82 s after the first hit but 0.52 s after the second, so the bar is still up
        // only because the second hit restarted the wait. Both hits' labels are still enabled too.
        scene.Run(0.52f);
        Assert.Equal(new Vector3(1f, -1f, 1f), Holder(car).LocalScale);
        Assert.Equal(0.75f, car.healthProgress.FillAmount, 4);
        Assert.Equal(2, car.infoTexts.FindAll(label => label.Enabled).Count);

        // Now 0.82 s after the last hit, with no further damage, the bar has shrunk away.
        scene.Run(0.3f);
        Assert.Equal(Vector3.Zero, Holder(car).LocalScale);
    }

    [Fact]
    public void Damage_to_exactly_zero_records_the_giver_and_explodes_the_car_once()
    {
        using var scene = new CarScene();
        scene.Host.ExpectError("no ScoreBoard in the scene");
        var victim = scene.AddCar("Victim", Vector3.Zero);
        var killer = scene.AddCar("Killer", new Vector3(30f, 0f, 0f));
        var late = scene.AddCar("Late", new Vector3(-30f, 0f, 0f));
        scene.Frames(1);
        // Entered by hand, since the cars stand 30 apart, so that the explosion has an entry to
        // clear from the killer's list.
        killer.carsInsideArea.Add(victim);

        // 60 of 100 health goes to one giver and the last 40 to another; the giver of the hit that
        // reaches zero is the one recorded.
        victim.SetHealth(-60f, late);
        Assert.False(victim.IsExploded);
        victim.SetHealth(-40f, killer);

        Assert.Equal(0f, victim.health);
        Assert.True(victim.IsExploded);
        Assert.Same(killer, victim.exploderCar);
        Assert.DoesNotContain(victim, killer.carsInsideArea);
        Assert.Equal("-40", victim.infoTexts[1].Content);

        // A hit on an exploded car still shows its label but must not replace the recorded giver.
        // Labels are taken in list order, so this third hit uses index 2.
        victim.SetHealth(-10f, late);
        Assert.Same(killer, victim.exploderCar);
        Assert.Equal("-10", victim.infoTexts[2].Content);
    }

    [Fact]
    public void With_every_label_busy_no_info_text_is_shown()
    {
        using var scene = new CarScene();
        var car = scene.AddCar("Bot", Vector3.Zero, configure: c => c.health = 500f);
        scene.Frames(1);

        // One hit more than there are labels: the last finds none free and shows nothing, but its
        // damage still counts, giving 500 - 4 = 496.
        for (var i = 0; i < CarTemplates.InfoLabelCount + 1; i++)
        {
            car.SetHealth(-1f, null);
        }

        Assert.All(car.infoTexts, label => Assert.Equal("-1", label.Content));
        Assert.Equal(496f, car.health);
        // Long enough for the labels to finish and become free again.
        scene.Run(1f);
        Assert.All(car.infoTexts, label => Assert.False(label.Enabled));
    }

    [Fact]
    public void The_attack_range_notices_enemy_bodies_throws_at_them_every_step_and_lets_them_go()
    {
        using var scene = new CarScene();
        var hunter = scene.AddCar("Hunter", Vector3.Zero);
        var visitor = scene.AddCar("Visitor", new Vector3(5f, 0f, 0f));
        scene.Run(0.2f);

        Assert.Equal([visitor], hunter.carsInsideArea);
        Assert.Equal([hunter], visitor.carsInsideArea);
        var harpoon = hunter.CurrentHarpoon!;
        // False means the harpoon has already been thrown at the car in range.
        Assert.False(harpoon.canThrowGrapple);
        // The hit may already have torn the targeted part off, so ripped parts are searched along
        // with those still attached.
        Assert.Contains(harpoon.targetMovePoint!.SceneObject.GetComponent<CarPart>(), visitor.parts.Concat(visitor.RippedParts));

        var body = visitor.GetComponent<Rigidbody>()!;
        // Kinematic, so that no force moves the body once it has been placed out of range.
        body.isKinematic = true;
        visitor.Transform.Position = new Vector3(60f, 0.75f, 0f);
        scene.Run(0.1f);

        Assert.Empty(hunter.carsInsideArea);
        Assert.Empty(visitor.carsInsideArea);
    }

    [Fact]
    public void The_range_marking_turns_to_the_enemy_colour_while_an_enemy_is_inside()
    {
        using var scene = new CarScene();
        var player = scene.AddCar("Player", Vector3.Zero, player: true);
        scene.Frames(2);
        Assert.Equal(player.rangeIdleColor, player.radiusProjector!.Material.Color);

        // The colour depends on the list having an entry, not on who it is, so the player itself
        // serves without a second car to start a fight.
        player.carsInsideArea.Add(player);
        scene.Frames(1);
        Assert.Equal(player.rangeEnemyInsideColor, player.radiusProjector.Material.Color);

        player.carsInsideArea.Clear();
        scene.Frames(1);
        Assert.Equal(player.rangeIdleColor, player.radiusProjector.Material.Color);
    }

    [Fact]
    public void Level_start_sinks_the_start_platform_and_frees_the_player_container_from_its_start_holder()
    {
        using var scene = new CarScene();
        var stage = new SceneObject(scene.Engine, "Stage");
        var platformParent = new SceneObject(scene.Engine, "PlatformIdle", stage.Transform);
        var idle = platformParent.AddComponent<Animation>();
        // The clip loops and cannot end by itself, so IsPlaying being false later shows that the
        // car stopped it.
        idle.clips.Add(new AnimationClip("idle", 1f) { loop = true, eulerKeys = [new(0f, Vector3.Zero), new(1f, new Vector3(0f, 90f, 0f))] });
        idle.playAutomatically = "idle";
        var platform = new SceneObject(scene.Engine, "StartPlatform", platformParent.Transform);
        var startHolder = new SceneObject(scene.Engine, "StartHolder", stage.Transform);
        var car = scene.AddCar("Player", Vector3.Zero, player: true, configure: c =>
        {
            // Done before the car starts, so it finds the hierarchy it has to undo: stage, start
            // holder, container, car.
            c.Transform.Parent!.SetParent(startHolder.Transform);
            c.startPlatform = platform.Transform;
        });
        scene.Frames(2);

        var container = car.Transform.Parent!;
        Assert.False(car.radiusProjector!.SceneObject.ActiveSelf);
        Assert.False(idle.IsPlaying);
        Assert.True(scene.Host.Log.Contains("a"));

        scene.Game.StartLevel();
        scene.Frames(1);
        // The platform is detached so it can sink by itself, and the container moves up to the
        // stage before its holder is destroyed; otherwise the car would be destroyed with the
        // holder.
        Assert.Null(platform.Transform.Parent);
        Assert.Same(stage.Transform, container.Parent);
        Assert.False(startHolder.IsAlive());
        Assert.True(car.radiusProjector.SceneObject.ActiveSelf);

        scene.Run(1.05f);
        Assert.Equal(Car.StartPlatformSunkHeight, platform.Transform.Position.Y, 3);
    }

    [Fact]
    public void A_player_car_that_starts_after_the_fight_began_shows_its_range_at_once()
    {
        using var scene = new CarScene();
        scene.Frames(1);
        // The level starts before the car exists, so the car cannot react to the start itself and
        // has to read the level's state when it starts.
        scene.Game.StartLevel();
        var car = scene.AddCar("Player", Vector3.Zero, player: true);
        scene.Frames(1);

        Assert.True(car.radiusProjector!.SceneObject.ActiveSelf);
    }
}
