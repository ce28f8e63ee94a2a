/*
 * Builds the chain of cars the player moves through, running from the last stage back to the first
 * so that each car can be linked to a successor that already exists. BuildStage takes a templated
 * car, adds the missing harpoons, dresses it by stage number and attaches its effects. The upgrade
 * trail and burst are made once and shared by the stages, while the win object and the green
 * effect belong to each car. All stages are left inactive, and the caller receives the first one
 * to place and wake.
 */
using System.Numerics;
using ScrapHook.Game.Cars;
using ScrapHook.Game.Progression;
using ScrapHook.Platform;
using ScrapHook.Platform.Mathematics;
using ScrapHook.Platform.Rendering;
using ScrapHook.Platform.Scenes;

namespace ScrapHook.Game.Content;

/// <summary>
/// The player's car and the stages a kill upgrades it to: each stage a bigger, better dressed car, chained through
/// <see cref="Car.upgradedCar"/>. Every stage carries a harpoon for every accuracy level of the shop, aimed as the
/// shop's accuracy row says, and the effects of the upgrade swap.
/// </summary>
public static class PlayerCarStages
{
    /// <summary>
    /// Stages are numbered from 1, and stage n reads entry n - 1 of the name and colour arrays.
    /// Raising the count without extending both arrays makes the build fail with an index out of
    /// range.
    /// </summary>
    public const int StageCount = 3;

    /// <summary>
    /// These become the names of the stages, in stage order.
    /// </summary>
    private static readonly string[] StageNames = ["PlayerCarContainer", "PlayerCarStage2", "PlayerCarStage3"];

    private static readonly Color[] StageColors =
    [
        new(0.2f, 0.55f, 0.95f), new(0.95f, 0.45f, 0.1f), new(0.95f, 0.78f, 0.18f),
    ];

    /// <summary>
    /// Builds the first stage, inactive, under <paramref name="parent"/> and the later stages as inactive containers
    /// at the scene root that the swap copies.
    /// </summary>
    public static Car Build(Engine engine, Transform? parent)
    {
        // Made once, ahead of the loop, so the stages refer to the same two templates.
        var effects = new StageEffects(engine);
        Transform? next = null;
        Car? first = null;
        // Runs 3, 2, 1. Stage 3 gets a null link and so ends the chain, stage 2 links to stage 3,
        // and stage 1 links to stage 2. The last pass leaves stage 1 in first.
        for (var stage = StageCount; stage >= 1; stage--)
        {
            var car = BuildStage(engine, stage, stage == 1 ? parent : null, effects);
            car.upgradedCar = next;
            // The link is to the container, the car's parent, and not to the car itself, so a copy
            // of it brings along the harpoon holders that hang beside the car.
            next = car.Transform.Parent;
            first = car;
        }

        // Not null as long as StageCount is at least 1, because the loop then runs at least once.
        return first!;
    }

    private static Car BuildStage(Engine engine, int stage, Transform? parent, StageEffects effects)
    {
        // Every stage starts from the shop's first attack range; a later stage brings no longer
        // reach of its own here.
        var look = new CarLook(StageNames[stage - 1], true, StageColors[stage - 1], UpgradeShopTables.AttackRangeValues[0]);
        // Created inactive so that the harpoons, dressing and effects below are in place before
        // the car is first woken.
        var car = CarTemplates.Create(engine, look, parent, active: false);
        AimHarpoons(engine, car);
        Dress(engine, car, stage);
        car.turnObj = WinTurn(engine, car.Transform);
        car.greenPlusUpFX = GreenPlus(engine, car.Transform);
        car.upgradeFX = effects.Burst;
        car.upgradeTrailFx = effects.Trail;
        return car;
    }

    // The templates carry harpoons up to the level table's needs; the player's car needs one per accuracy level.
    private static void AimHarpoons(Engine engine, Car car)
    {
        var container = car.Transform.Parent!;
        // Continues from the first level the template lacks, up to and including the highest
        // accuracy level. If the template had 3 harpoons and the highest level were 5, this would
        // add levels 3, 4 and 5; if the template already reached the top, it would add none.
        for (var level = CarTemplates.HarpoonLevelCount; level <= UpgradeShopTables.MaxAccuracyLevel; level++)
        {
            var holder = new SceneObject(engine, $"HarpoonHolder{level}", container);
            holder.Transform.LocalPosition = FightContent.HarpoonMount;
            car.harpoons.Add(FightContent.BuildHarpoon(engine, car, holder.Transform, level));
        }

        foreach (var harpoon in car.harpoons)
        {
            // Level n takes accuracy entry n - 1, so level 1 reads entry 0. Level 0 has no entry
            // in the shop's table and keeps the accuracy it was built with, as does a level above
            // the maximum.
            if (harpoon.level >= 1 && harpoon.level <= UpgradeShopTables.MaxAccuracyLevel)
            {
                harpoon.accuracy = UpgradeShopTables.AccuracyValues[harpoon.level - 1];
            }
        }
    }

    // Stage 2 adds armour, a bull bar, roof lamps, exhausts and wider tyres; stage 3 a wider body, a big wing,
    // front spikes and glowing sills on top of that.
    private static void Dress(Engine engine, Car car, int stage)
    {
        // Stage 1 keeps the plain template look and leaves before any dressing material is made.
        if (stage < 2)
        {
            return;
        }

        var t = car.Transform;
        var steel = new Material { Name = "StageSteel", Color = new Color(0.22f, 0.23f, 0.26f) };
        var chrome = new Material { Name = "StageChrome", Color = new Color(0.78f, 0.8f, 0.84f) };
        var lamp = new Material("Unlit") { Name = "StageLamp", Color = new Color(1f, 0.95f, 0.55f) };
        // Scales the chassis and the sideways offsets together, so side pieces stay against the
        // wider body: a skirt at 0.98 moves out to about 1.10 in stage 3.
        var wide = stage >= 3 ? 1.12f : 1f;

        // Only the child named "Chassis" is scaled, which leaves the wheels and the pieces added
        // below at their own size. A car without that child is simply not widened.
        if (t.Find("Chassis") is { } chassis)
        {
            chassis.LocalScale = new Vector3(wide, 1f, stage >= 3 ? 1.06f : 1f);
        }

        var skirt = SharedMeshes.Box(new Vector3(0.14f, 0.22f, 2.2f));
        MeshShape.Add(engine, "SkirtLeft", t, skirt, steel, new Vector3(-0.98f * wide, -0.18f, 0f));
        MeshShape.Add(engine, "SkirtRight", t, skirt, steel, new Vector3(0.98f * wide, -0.18f, 0f));
        MeshShape.Add(engine, "BullBar", t, SharedMeshes.Box(new Vector3(1.7f * wide, 0.12f, 0.12f)), chrome, new Vector3(0f, 0.25f, 2.3f));
        MeshShape.Add(engine, "BullBarLow", t, SharedMeshes.Box(new Vector3(1.5f * wide, 0.12f, 0.12f)), chrome, new Vector3(0f, -0.05f, 2.32f));
        var pipe = SharedMeshes.Cylinder(0.08f, 0.5f);
        // The quarter turn about X swings the cylinder's upright axis to run along the car, so the
        // pipe lies flat and points to the rear.
        MeshShape.Add(engine, "ExhaustLeft", t, pipe, chrome, new Vector3(-0.5f, -0.1f, -2.2f)).LocalEulerAngles = new Vector3(90f, 0f, 0f);
        MeshShape.Add(engine, "ExhaustRight", t, pipe, chrome, new Vector3(0.5f, -0.1f, -2.2f)).LocalEulerAngles = new Vector3(90f, 0f, 0f);
        MeshShape.Add(engine, "RoofRack", t, SharedMeshes.Box(new Vector3(1.3f, 0.06f, 0.14f)), steel, new Vector3(0f, 0.86f, 0.55f));
        var lampMesh = SharedMeshes.Box(new Vector3(0.22f, 0.16f, 0.1f));
        for (var i = 0; i < 3; i++)
        {
            // Places the lamps at x = -0.4, 0 and 0.4, centred over the rack.
            MeshShape.Add(engine, $"RoofLamp{i}", t, lampMesh, lamp, new Vector3(-0.4f + (i * 0.4f), 0.96f, 0.58f));
        }

        WidenTyres(car, stage >= 3 ? 1.6f : 1.3f);
        if (stage < 3)
        {
            return;
        }

        var glow = new Material("Unlit") { Name = "StageGlow", Color = new Color(0.2f, 0.95f, 1f) };
        MeshShape.Add(engine, "WingLeftStrut", t, SharedMeshes.Box(new Vector3(0.08f, 0.45f, 0.1f)), steel, new Vector3(-0.6f, 0.95f, -1.95f));
        MeshShape.Add(engine, "WingRightStrut", t, SharedMeshes.Box(new Vector3(0.08f, 0.45f, 0.1f)), steel, new Vector3(0.6f, 0.95f, -1.95f));
        MeshShape.Add(engine, "Wing", t, SharedMeshes.Box(new Vector3(2.1f, 0.08f, 0.55f)), steel, new Vector3(0f, 1.2f, -2f));
        var spike = SharedMeshes.Cone(0.1f, 0.45f);
        for (var i = 0; i < 4; i++)
        {
            // The offsets are -0.66, -0.22, 0.22 and 0.66, symmetric about the middle. The turn
            // about X swings the cone's upright axis toward the front of the car.
            MeshShape.Add(engine, $"Spike{i}", t, spike, chrome, new Vector3(-0.66f + (i * 0.44f), 0.25f, 2.55f)).LocalEulerAngles = new Vector3(90f, 0f, 0f);
        }

        var sill = SharedMeshes.Box(new Vector3(0.05f, 0.05f, 2.3f));
        // Only stage 3 gets this far, so the factor is 1.12 and the sills sit at about 1.19, just
        // outside the skirts at 1.10, where they stay visible.
        MeshShape.Add(engine, "GlowLeft", t, sill, glow, new Vector3(-1.06f * wide, -0.3f, 0f));
        MeshShape.Add(engine, "GlowRight", t, sill, glow, new Vector3(1.06f * wide, -0.3f, 0f));
    }

    // The tyre shapes lie on their sides, so their local height is the tyre's width.
    private static void WidenTyres(Car car, float width)
    {
        // A car without a controller offers no wheel references, so its tyres keep their size.
        if (car.GetComponent<CarController>() is not { } controller)
        {
            return;
        }

        foreach (var wheel in new[] { controller.frontLeftWheelTransform, controller.frontRightWheeTransform, controller.rearLeftWheelTransform, controller.rearRightWheelTransform })
        {
            // Skips a wheel that is not set or has no "Tyre" child, and carries on with the
            // others.
            if (wheel?.Find("Tyre") is { } tyre)
            {
                // Replaces the scale instead of multiplying it, so calling this twice does not
                // widen further. The 1.05 on the other two axes makes the tyre slightly larger
                // across.
                tyre.LocalScale = new Vector3(1.05f, width, 1.05f);
            }
        }
    }

    // Shown when the player wins; its first child is where the win camera looks.
    private static Transform WinTurn(Engine engine, Transform car)
    {
        var turn = new SceneObject(engine, "TurnObj", car);
        new SceneObject(engine, "WinCamTarget", turn.Transform).Transform.LocalPosition = new Vector3(0f, 0.6f, 0f);
        // The camera target is not switched off on its own; it follows the parent, so activating
        // the turn object brings both back.
        turn.SetActive(false);
        return turn.Transform;
    }

    /// <summary>
    /// Made as a child of the car, so it moves with it, and with no play on awake set here, unlike
    /// the shared templates below.
    /// </summary>
    private static ParticleSystem GreenPlus(Engine engine, Transform car)
    {
        var fxObject = new SceneObject(engine, "GreenPlusUpFX", car);
        fxObject.Transform.LocalPosition = new Vector3(0f, 0.8f, 0f);
        fxObject.Transform.LocalEulerAngles = new Vector3(-90f, 0f, 0f);
        var fx = fxObject.AddComponent<ParticleSystem>();
        fx.Duration = 0.6f;
        // All 30 particles come out at time 0 and live at most 1.1 seconds, fading out through the
        // zero alpha of the end colour.
        fx.Bursts.Add(new ParticleBurst(0f, 30));
        fx.StartLifetimeMin = 0.6f;
        fx.StartLifetimeMax = 1.1f;
        fx.StartSpeedMin = 2f;
        fx.StartSpeedMax = 4.5f;
        fx.StartSizeMin = 0.18f;
        fx.StartSizeMax = 0.35f;
        fx.StartColor = new Color(0.3f, 1f, 0.35f);
        fx.StartColorAlternate = new Color(0.75f, 1f, 0.5f);
        fx.EndColorMultiplier = new Color(1f, 1f, 1f, 0f);
        fx.ShapeAngle = 40f;
        fx.ShapeRadius = 1f;
        fx.RandomSeed = 4242;
        return fx;
    }


    /// <summary>The copied effects of the swap, made once per scene as dormant templates that every stage shares.</summary>
    private sealed class StageEffects
    {
        /// <summary>
        /// Runs once per Build call. Both effects come from engine templates and are handed to the
        /// cars by reference, so changing one changes it for every stage.
        /// </summary>
        public StageEffects(Engine engine)
        {
            Trail = TrailTemplate(engine);
            Burst = BurstTemplate(engine);
        }

        /// <summary>A glowing spark that streaks from the wreck to the player's car.</summary>
        public ParticleSystem Trail { get; }

        /// <summary>The flash around the new car.</summary>
        public ParticleSystem Burst { get; }

        /// <summary>
        /// Sparks and streak sit on the same object, so returning the particle system is enough for
        /// a copy of that object to carry both. At 60 sparks a second living up to 0.4 seconds,
        /// about 24 are alive at most.
        /// </summary>
        private static ParticleSystem TrailTemplate(Engine engine)
        {
            var root = engine.CreateTemplate("UpgradeTrailFx");
            var sparks = root.AddComponent<ParticleSystem>();
            sparks.PlayOnAwake = true;
            // Keeps emitting for as long as the copy exists, since the trail has no fixed length
            // of its own here.
            sparks.Looping = true;
            sparks.RateOverTime = 60f;
            sparks.StartLifetimeMin = 0.2f;
            sparks.StartLifetimeMax = 0.4f;
            sparks.StartSpeedMin = 0.2f;
            sparks.StartSpeedMax = 0.8f;
            sparks.StartSizeMin = 0.25f;
            sparks.StartSizeMax = 0.45f;
            sparks.StartColor = new Color(0.4f, 1f, 0.55f);
            sparks.StartColorAlternate = new Color(1f, 1f, 0.6f);
            sparks.EndSizeMultiplier = 0.2f;
            sparks.EndColorMultiplier = new Color(1f, 1f, 1f, 0f);
            sparks.ShapeAngle = 180f;
            var streak = root.AddComponent<TrailRenderer>();
            streak.Lifetime = 0.35f;
            streak.StartWidth = 0.55f;
            streak.EndWidth = 0f;
            streak.StartColor = new Color(0.55f, 1f, 0.6f);
            streak.EndColor = new Color(1f, 1f, 0.5f, 0f);
            streak.MinVertexDistance = 0.1f;
            return sparks;
        }

        private static ParticleSystem BurstTemplate(Engine engine)
        {
            var root = engine.CreateTemplate("UpgradeFX");
            // The turn is stored on the template itself and points its forward axis upward.
            root.Transform.Rotation = MathX.Euler(-90f, 0f, 0f);
            var flash = root.AddComponent<ParticleSystem>();
            flash.PlayOnAwake = true;
            flash.Duration = 0.4f;
            // Emits its 70 particles at once. They live 0.5 to 0.9 seconds and so outlast the 0.4
            // second duration, which means a copy removed when the duration ends would cut the
            // flash short.
            flash.Bursts.Add(new ParticleBurst(0f, 70));
            flash.StartLifetimeMin = 0.5f;
            flash.StartLifetimeMax = 0.9f;
            flash.StartSpeedMin = 3f;
            flash.StartSpeedMax = 8f;
            flash.StartSizeMin = 0.3f;
            flash.StartSizeMax = 0.7f;
            flash.StartColor = new Color(1f, 0.95f, 0.45f);
            flash.StartColorAlternate = new Color(0.45f, 1f, 0.5f);
            flash.EndSizeMultiplier = 0.3f;
            flash.EndColorMultiplier = new Color(1f, 0.6f, 0.3f, 0f);
            flash.ShapeAngle = 80f;
            flash.ShapeRadius = 0.8f;
            flash.GravityModifier = 0.3f;
            return flash;
        }
    }
}
