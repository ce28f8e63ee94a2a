/*
 * Checks the swap of the player's car for its next stage after a kill. Fight builds the scene; a
 * test then kills a computer car through Kill and steps frames past the 0.3 s wait, after which
 * the old car is gone and a waiting copy of the next stage has its place, motion and camera rows.
 * The first swap also runs a close-up at half speed unless the preference under
 * Car.UpgradeCamZoomKey says it was shown. Further tests cover lost cars, repeated kills, the end
 * of the fight, a scene reload and the chain of stages.
 */
using System.Numerics;
using ScrapHook.Game.Cars;
using ScrapHook.Game.Content;
using ScrapHook.Game.Flow;
using ScrapHook.Game.Presentation;
using ScrapHook.Game.Progression;
using ScrapHook.Game.Tests.Cars;
using ScrapHook.Platform.Hosting;
using ScrapHook.Platform.Physics;
using ScrapHook.Platform.Rendering;
using ScrapHook.Platform.Scenes;

namespace ScrapHook.Game.Tests.Upgrade;

/// <summary>
/// The frame counts in these tests rest on frames of 0.02 s: 0.3 s of game time takes about 15
/// frames at normal speed and 30 at half speed.
/// </summary>
public class UpgradeSwapTests
{
    /// <summary>The fight floor with a camera rig, the player's staged car at the origin and two computer cars.</summary>
    private sealed class Fight : IDisposable
    {
        public Fight(bool zoomShown)
        {
            Scene = new CarScene();
            // The swap scenes have no ranking board; a car's explosion reports that it cannot record its place.
            Scene.Host.ExpectError("no ScoreBoard in the scene");
            if (zoomShown)
            {
                // With this key set the kill swaps at full speed and leaves the camera alone;
                // without it the first kill starts the close-up.
                Scene.Engine.Prefs.SetString(Car.UpgradeCamZoomKey, "true");
            }

            var rig = new SceneObject(Scene.Engine, "Camera");
            // The rig stays switched off until its rows are in, so the camera manager first
            // becomes active with a complete camSettings list.
            rig.SetActive(false);
            rig.AddComponent<Camera>();
            Cameras = rig.AddComponent<CameraManager>();
            foreach (var type in new[] { CamTypes.Start, CamTypes.Standart, CamTypes.CarZoomCam, CamTypes.LevelEndPlayerWin, CamTypes.LevelEnd })
            {
                Cameras.camSettings.Add(new CamSettings { camType = type, offset = new Vector3(0f, 10f, -10f), smoothSpeed = 3f });
            }
            rig.SetActive(true);

            Player = PlayerCarStages.Build(Scene.Engine, null);
            Player.Transform.Position = new Vector3(0f, 0.75f, 0f);
            Scene.Target.player = Player.Transform;
            // The player's container is switched on last, once the car has its position and the
            // target object knows which car to follow.
            Player.Transform.Parent!.SceneObject.SetActive(true);
            Victim = Scene.AddCar("Victim", new Vector3(8f, 0f, 6f));
            Other = Scene.AddCar("Other", new Vector3(-30f, 0f, 30f));
            Scene.Run(0.5f);
            Scene.Game.StartLevel();
            Scene.Frames(1);
            // Points the rows at the first car after the level has started, so a test can see the
            // swap move them to the new one.
            foreach (var row in Cameras.camSettings)
            {
                row.target = Player.Transform;
            }
        }

        public CarScene Scene { get; }
        public CameraManager Cameras { get; }
        public Car Player { get; }
        public Car Victim { get; }
        public Car Other { get; }

        public CamSettings Row(CamTypes type) => Cameras.camSettings.Find(r => r.camType == type)!;

        /// <summary>The player's car on the roster now.</summary>
        public Car? RosterPlayer() => Scene.Roster.cars.Find(c => c.isPlayer);

        /// <summary>
        /// Passing the negative of the health left makes one call deadly whatever the car had. The
        /// killer defaults to Player, which keeps naming the first car after a swap, so later kills
        /// must pass the current stage.
        /// </summary>
        public void Kill(Car victim, Car? killer = null) => victim.SetHealth(-victim.health, killer ?? Player);

        public void Dispose() => Scene.Dispose();
    }

    /// <summary>Reads a body's motion after the frame's routines, where the swap happens, with no physics step between.</summary>
    private sealed class MotionRecorder : Behaviour
    {
        public Rigidbody? body;
        public Vector3 velocity;
        public Vector3 position;

        protected override void LateUpdate()
        {
            // Once the swap has destroyed the body there is nothing to read, and the last values
            // stay for the test to compare with the new car.
            if (body is not null && body.Transform is not null)
            {
                velocity = body.velocity;
                position = body.Transform.Position;
            }
        }
    }

    /// <summary>
    /// Finds living top-level objects by exact name. Inactive ones are included, so a caller that
    /// wants just the cars in play must filter on ActiveSelf.
    /// </summary>
    private static List<SceneObject> Roots(CarScene scene, string name)
    {
        var found = new List<SceneObject>();
        var roots = new List<SceneObject>();
        scene.Engine.Scenes.ActiveScene.GetRootObjects(roots);
        foreach (var root in roots)
        {
            if (root.Name == name && !root.IsTemplate && root.IsAlive()) found.Add(root);
        }
        return found;
    }

    private static string HpLabel(Car car) => car.healthProgress!.Transform.GetChild(0).SceneObject.GetComponent<ScrapHook.Platform.UI.Text>()!.Content;

    // Copies of an effect waiting switched off under a holder at the scene's root.
    private static List<SceneObject> WaitingEffects(CarScene scene, string name)
    {
        var found = new List<SceneObject>();
        var roots = new List<SceneObject>();
        scene.Engine.Scenes.ActiveScene.GetRootObjects(roots);
        foreach (var root in roots)
        {
            // An active root cannot be a holder of waiting effects. A trail that the swap has
            // switched on and moved to the root therefore drops out of this count and appears in
            // Roots instead.
            if (root.IsTemplate || root.ActiveSelf)
            {
                continue;
            }

            for (var i = 0; i < root.Transform.ChildCount; i++)
            {
                var child = root.Transform.GetChild(i).SceneObject;
                if (child.Name == name && child.IsAlive())
                {
                    found.Add(child);
                }
            }
        }

        return found;
    }

    [Fact]
    public void With_the_close_up_already_shown_the_swap_comes_0_3_seconds_after_the_kill_and_takes_over_the_old_car()
    {
        using var fight = new Fight(zoomShown: true);
        var scene = fight.Scene;
        var old = fight.Player;
        var oldContainer = old.Transform.Parent!.SceneObject;
        scene.Frames(20);
        // Taken before the kill, to show afterwards that a swap without the close-up leaves the
        // camera on the same row.
        var cameraRow = fight.Cameras.currentCam;

        fight.Kill(fight.Victim);
        scene.Frames(1);
        Assert.Equal(1f, scene.Engine.Time.TimeScale);
        Assert.Equal(Car.UpgradeTrailCount, Roots(scene, "UpgradeTrailFx").Count);
        scene.Frames(12);
        var oldBody = old.GetComponent<Rigidbody>()!;
        // The speed, 10 in length, is given just three frames before the swap, so that plenty of
        // it is left to hand over.
        oldBody.velocity = new Vector3(6f, 0f, 8f);
        var recorder = new SceneObject(scene.Engine, "Recorder").AddComponent<MotionRecorder>();
        recorder.body = oldBody;
        scene.Frames(2);
        Assert.True(old.IsAlive(), "still the old car 0.28 s after the kill");
        // After the kill 1 + 12 + 2 = 15 frames leave the old car standing, and this sixteenth one
        // brings the swap. The first frame begins the wait, so 14 frames of 0.02 s make the 0.28 s
        // named above.
        scene.Frames(1);

        Assert.False(old.IsAlive());
        Assert.False(oldContainer.IsAlive());
        var stage2 = scene.Target.player!.SceneObject.GetComponent<Car>()!;
        Assert.NotSame(old, stage2);
        Assert.Equal("PlayerCarStage2", stage2.Transform.Parent!.Name);
        Assert.True(stage2.isPlayer);
        Assert.True(stage2.GetComponent<CarController>()!.IsPlayer);
        Assert.Equal(recorder.position, stage2.Transform.Position);
        Assert.Equal(recorder.velocity, stage2.GetComponent<Rigidbody>()!.velocity);
        // Without this check two cars at rest would also pass the comparison of velocities.
        Assert.True(recorder.velocity.Length() > 5f);
        Assert.Same(cameraRow, fight.Cameras.currentCam);
        Assert.Equal(1f, scene.Engine.Time.TimeScale);
        Assert.Same(stage2.Transform, fight.Row(CamTypes.Standart).target);
        Assert.Same(stage2.Transform, fight.Row(CamTypes.CarZoomCam).target);
        // The winning shot follows the first child of turnObj, not the car itself, so this row
        // needs a different target from the others.
        Assert.Same(stage2.turnObj!.GetChild(0), fight.Row(CamTypes.LevelEndPlayerWin).target);
        Assert.DoesNotContain(old, scene.Roster.cars);

        // The new car's place on the roster, its health and its move target are checked two frames
        // after the swap, when its own set-up has run.
        scene.Frames(2);
        Assert.Same(stage2, fight.RosterPlayer());
        Assert.Equal(scene.Shop.upgradeProperties[1].levelValues[0], stage2.health);
        Assert.True(stage2.radiusProjector!.SceneObject.ActiveInHierarchy);
        Assert.Same(scene.Target.Transform, stage2.GetComponent<CarController>()!.carMoveTarget);

        scene.Run(1.5f);
        Assert.Empty(Roots(scene, "UpgradeTrailFx"));
        Assert.Empty(Roots(scene, "PlayerCarContainer"));
    }

    [Fact]
    public void The_first_upgrade_is_shown_at_half_speed_on_the_close_up_and_remembered()
    {
        using var fight = new Fight(zoomShown: false);
        var scene = fight.Scene;

        fight.Kill(fight.Victim);
        scene.Frames(1);

        Assert.Equal(0.5f, scene.Engine.Time.TimeScale);
        Assert.Same(fight.Row(CamTypes.CarZoomCam), fight.Cameras.currentCam);

        // 0.3 s of game time at half speed is 0.6 s of frames.
        scene.Frames(29);
        // Thirty frames have passed, each worth 0.01 s of game time. The first begins the wait, so
        // the car is at 0.29 s here, and the two frames that follow carry it past 0.3 s.
        Assert.True(fight.Player.IsAlive());
        scene.Frames(2);
        Assert.False(fight.Player.IsAlive());
        Assert.Equal(0.5f, scene.Engine.Time.TimeScale);
        // The preference is written when the close-up ends, not when the swap happens, so it must
        // still be missing here.
        Assert.False(scene.Engine.Prefs.HasKey(Car.UpgradeCamZoomKey));

        // The close-up lasts 0.8 s of game time and the swap came at 0.3 s. The remaining 0.5 s
        // take 1 s of frames at half speed, and the 0.02 s on top is one spare frame.
        scene.Run(1.02f);
        Assert.Equal(1f, scene.Engine.Time.TimeScale);
        Assert.Same(fight.Row(CamTypes.Standart), fight.Cameras.currentCam);
        Assert.Equal("true", scene.Engine.Prefs.GetString(Car.UpgradeCamZoomKey, ""));

        // The next kill upgrades the second stage to the last one, without the close-up.
        var stage2 = fight.RosterPlayer()!;
        // Victim is already dead, so killing Other leaves no computer car: the level ends within a
        // frame and the second stage stays.
        fight.Kill(fight.Other, stage2);
        scene.Frames(1);
        Assert.True(scene.Game.isLevelEnd);
        scene.Run(1f);
        Assert.True(stage2.IsAlive(), "the kill that ended the fight brings no new car");
    }

    [Theory]
    [InlineData("destroyed")]
    [InlineData("exploded")]
    public void A_player_car_lost_during_the_first_swap_wait_still_ends_the_slow_motion(string loss)
    {
        using var fight = new Fight(zoomShown: false);
        var scene = fight.Scene;

        fight.Kill(fight.Victim);
        // Ten frames at half speed are about 0.1 s of game time, well inside the 0.3 s wait, so
        // the car is lost before its swap can happen.
        scene.Frames(10);
        Assert.Equal(0.5f, scene.Engine.Time.TimeScale);
        if (loss == "destroyed")
        {
            // Destroying the container takes the car and its components away at once, while the
            // other case leaves the loss to the ordinary explosion. In both, normal speed must
            // return without the old car's help.
            scene.Engine.Destroy(fight.Player.Transform.Parent!.SceneObject);
        }
        else
        {
            fight.Kill(fight.Player, fight.Other);
        }

        // The whole close-up is 0.8 s of game time, 1.6 s of frames at half speed.
        scene.Run(1.7f);
        Assert.Equal(1f, scene.Engine.Time.TimeScale);
        Assert.Same(fight.Row(CamTypes.Standart), fight.Cameras.currentCam);
    }

    [Fact]
    public void The_later_stages_are_copied_when_the_first_car_is_set_up_and_each_swap_takes_its_copy()
    {
        using var fight = new Fight(zoomShown: true);
        var scene = fight.Scene;
        // The test needs two kills with the fight still running: Victim and Extra die, Other stays
        // alive.
        var extra = scene.AddCar("Extra", new Vector3(30f, 0f, -30f));
        scene.Frames(2);
        // Asks for exactly one inactive root of this name besides the template. The templates of
        // the stages are also found by Roots, so they have to be ruled out by reference.
        SceneObject Waiting(string name, Transform? template) =>
            Assert.Single(Roots(scene, name), o => !o.ActiveSelf && o.Transform != template);
        var stage2Copy = Waiting("PlayerCarStage2", fight.Player.upgradedCar);
        var stage3Template = stage2Copy.Transform.GetChild(0).SceneObject.GetComponent<Car>()!.upgradedCar;
        var stage3Copy = Waiting("PlayerCarStage3", stage3Template);
        // The stage waiting owns its paint already, apart from its template.
        var stage2Car = stage2Copy.Transform.GetChild(0).SceneObject.GetComponent<Car>()!;
        var templateCar = fight.Player.upgradedCar!.GetChild(0).SceneObject.GetComponent<Car>()!;
        // The waiting stage may not have filled its parts list yet; then the first child under
        // carPartsParent serves as the part to compare.
        var hood = stage2Car.parts.Count > 0 ? stage2Car.parts[0] : stage2Car.carPartsParent!.GetChild(0).SceneObject.GetComponent<CarPart>()!;
        var templateHood = templateCar.carPartsParent!.Find(hood.Name)!;
        // Separate material objects mean that painting the waiting car cannot change the template.
        Assert.NotSame(templateHood.SceneObject.GetComponent<MeshRenderer>()!.SharedMaterials[0], hood.GetComponent<MeshRenderer>()!.SharedMaterials[0]);
        var waitingTrails = WaitingEffects(scene, "UpgradeTrailFx");
        var waitingBursts = WaitingEffects(scene, "UpgradeFX");
        Assert.NotEmpty(waitingBursts);
        // A set is one burst with UpgradeTrailCount trails, so two waiting bursts, for example,
        // require twice that number of trails.
        Assert.Equal(Car.UpgradeTrailCount * waitingBursts.Count, waitingTrails.Count);

        // The swap's trails and burst are copies made at set-up, switched on where copies made then would go.
        var firstHp = HpLabel(fight.Player);
        fight.Kill(fight.Victim);
        scene.Frames(1);
        var flying = Roots(scene, "UpgradeTrailFx");
        Assert.Equal(Car.UpgradeTrailCount, flying.Count);
        // Every flying trail must be one of the objects listed before the kill; a copy made at the
        // swap would fail here.
        Assert.All(flying, trail => Assert.True(waitingTrails.Contains(trail) && trail.GetComponent<ParticleSystem>()!.IsPlaying));
        Assert.Equal(waitingTrails.Count - Car.UpgradeTrailCount, WaitingEffects(scene, "UpgradeTrailFx").Count);
        scene.Run(0.4f);
        // The burst hangs under the new stage's container, so it moves with that object rather
        // than staying at the root.
        var burst = Assert.Single(waitingBursts, b => b.IsAlive() && b.Transform.Parent == stage2Copy.Transform);
        Assert.True(burst.ActiveInHierarchy && burst.GetComponent<ParticleSystem>()!.IsPlaying);
        var stage2 = fight.RosterPlayer()!;
        Assert.Same(stage2Copy, stage2.Transform.Parent!.SceneObject);

        // Its health text is the first car's own, not one made at the swap.
        Assert.Equal(fight.Player.StartHealth, stage2.StartHealth);
        // Compares the string objects, not just their text: a label formatted anew at the swap
        // would read the same and still fail.
        Assert.Same(firstHp, HpLabel(stage2));
        Assert.True(stage2Copy.ActiveSelf);
        Assert.Null(stage2Copy.Transform.Parent);

        fight.Kill(extra, stage2);
        scene.Run(0.4f);
        Assert.Same(stage3Copy, fight.RosterPlayer()!.Transform.Parent!.SceneObject);
        // One is the copy now in play, the other the inactive template; a copy made at the swap
        // would be a third.
        Assert.Equal(2, Roots(scene, "PlayerCarStage3").Count);
    }

    [Fact]
    public void A_second_kill_before_the_swap_and_a_kill_by_the_last_stage_bring_no_further_car()
    {
        using var fight = new Fight(zoomShown: true);
        var scene = fight.Scene;
        var extra = scene.AddCar("Extra", new Vector3(30f, 0f, -30f));
        var extra2 = scene.AddCar("Extra2", new Vector3(-30f, 0f, -30f));
        scene.Frames(2);

        fight.Kill(fight.Victim);
        // Both kills fall in the same frame, before the first swap. They must count as one
        // upgrade, leading to the second stage and not straight to the third.
        fight.Kill(extra);
        scene.Run(0.4f);
        var stage2 = fight.RosterPlayer()!;
        Assert.Equal("PlayerCarStage2", stage2.Transform.Parent!.Name);
        Assert.Single(Roots(scene, "PlayerCarStage2"), o => o.ActiveSelf);

        fight.Kill(extra2, stage2);
        scene.Run(0.4f);
        var stage3 = fight.RosterPlayer()!;
        Assert.Equal("PlayerCarStage3", stage3.Transform.Parent!.Name);
        // A null upgradedCar marks the end of the chain, so the next kill has nothing to swap to.
        Assert.Null(stage3.upgradedCar);

        var another = scene.AddCar("Another", new Vector3(30f, 0f, 30f));
        scene.Frames(2);
        fight.Kill(another, stage3);
        scene.Run(0.5f);
        // Other is never killed in this test, so the missing swap comes from the end of the chain
        // and not from the end of the level.
        Assert.False(scene.Game.isLevelEnd);
        Assert.True(stage3.IsAlive());
        Assert.Same(stage3, fight.RosterPlayer());
    }

    [Fact]
    public void The_last_kill_of_the_fight_brings_no_new_car()
    {
        using var fight = new Fight(zoomShown: false);
        var scene = fight.Scene;
        fight.Kill(fight.Other);
        // At half speed 0.8 s of frames is 0.4 s of game time, past the swap at 0.3 s. The further
        // second below runs out the close-up before the last kill.
        scene.Run(0.8f);
        var stage2 = fight.RosterPlayer()!;
        Assert.Equal("PlayerCarStage2", stage2.Transform.Parent!.Name);
        scene.Run(1f);

        fight.Kill(fight.Victim, stage2);
        scene.Run(1f);

        Assert.True(scene.Game.isLevelEnd);
        Assert.True(stage2.IsAlive());
        Assert.Same(stage2, fight.RosterPlayer());
        // The third stage may wait as an inactive object, so the test looks for active ones alone.
        Assert.Empty(Roots(scene, "PlayerCarStage3").FindAll(o => o.ActiveSelf));
    }

    [Fact]
    public void On_the_second_level_the_held_back_car_joins_after_the_first_close_up_and_a_reload_resets_the_time_scale()
    {
        using var host = new HeadlessHost(17);
        // The level keys are set before the scenes are built, so that the build starts on level 2,
        // where the first car of carsOnLevel is held back.
        host.Engine.Prefs.SetInt(LevelManager.CurrentLevelKey, 2);
        host.Engine.Prefs.SetInt(LevelManager.CurrentLevelForUIKey, 2);
        host.WithScenes(LevelScene.Builder(LevelTableContent.Rows));
        // Past the ranking board's build, so the kills below have rows to fill.
        host.Step(30, 0.02f);
        var levels = LevelManager.Instance!;
        var heldBack = levels.carsOnLevel[0];
        Assert.False(heldBack.SceneObject.ActiveInHierarchy);
        GameManager.Instance!.StartLevel();
        host.Step(2, 0.02f);

        var player = CarManager.Instance!.cars.Find(c => c.isPlayer)!;
        var victim = levels.carsOnLevel[1];
        victim.SetHealth(-victim.health, player);
        host.Step(1, 0.02f);
        Assert.Equal(0.5f, host.Engine.Time.TimeScale);
        // With the single frame before it this makes 1.02 s of frames, still inside the close-up's
        // 1.6 s. The 0.7 s below brings it to 1.72 s, when both the speed and the held-back car
        // must have changed.
        host.StepSeconds(1f, 0.02f);
        Assert.Equal(0.5f, host.Engine.Time.TimeScale);
        Assert.False(heldBack.SceneObject.ActiveInHierarchy);
        host.StepSeconds(0.7f, 0.02f);
        Assert.Equal(1f, host.Engine.Time.TimeScale);
        Assert.True(heldBack.SceneObject.ActiveInHierarchy);

        // A reload during a close-up leaves half speed behind; the next scene starts at normal speed.
        host.Engine.Prefs.DeleteKey(Car.UpgradeCamZoomKey);
        // The swap has replaced the player's car, so the killer has to be looked up again. With
        // the key deleted, this kill starts a close-up like the first.
        player = CarManager.Instance!.cars.Find(c => c.isPlayer)!;
        var second = levels.carsOnLevel[2];
        second.SetHealth(-second.health, player);
        host.Step(2, 0.02f);
        Assert.Equal(0.5f, host.Engine.Time.TimeScale);
        GameManager.Instance!.TryAgain();
        host.Step(2, 0.02f);
        Assert.Equal(1f, host.Engine.Time.TimeScale);
    }

    [Fact]
    public void The_player_stages_chain_to_a_last_one_and_each_has_a_harpoon_aimed_for_every_accuracy_level()
    {
        using var scene = new CarScene();
        var stage = PlayerCarStages.Build(scene.Engine, null);
        var names = new List<string>();
        // The null-conditional access skips the whole chain when upgradedCar is null, so the loop
        // ends after the last stage.
        for (var car = stage; car is not null; car = car.upgradedCar?.GetChild(0).SceneObject.GetComponent<Car>())
        {
            names.Add(car.Transform.Parent!.Name);
            Assert.True(car.isPlayer);
            for (var level = 1; level <= UpgradeShopTables.MaxAccuracyLevel; level++)
            {
                var harpoon = Assert.Single(car.harpoons, h => h.level == level);
                // Levels count from 1 and the table from 0: level 1 must match AccuracyValues[0].
                Assert.Equal(UpgradeShopTables.AccuracyValues[level - 1], harpoon.accuracy);
            }
        }

        Assert.Equal(["PlayerCarContainer", "PlayerCarStage2", "PlayerCarStage3"], names);
    }
}
