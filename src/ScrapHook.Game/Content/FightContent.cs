using System.Numerics;
using ScrapHook.Game.Cars;
using ScrapHook.Platform;
using ScrapHook.Platform.Mathematics;
using ScrapHook.Platform.Physics;
using ScrapHook.Platform.Rendering;
using ScrapHook.Platform.Scenes;

namespace ScrapHook.Game.Content;

/// <summary>The worth and place of one rippable part of the car body.</summary>
public readonly record struct PartSpot(string Name, Vector3 Size, Vector3 Position, float Worth);

/// <summary>A harpoon level's launcher: its accuracy and speeds (the grapple flies at speed times the physics step).</summary>
public readonly record struct HarpoonTuning(float Accuracy, float SuccesThrowSpeed, float FailThrowSpeed);

/// <summary>
/// The fighting parts of a car template: the rippable body parts, the harpoon launchers with grapple and rope,
/// the explosion, smoke and destroyer effects, the "missed" label clip and the enemy marker.
/// </summary>
public static class FightContent
{
    /// <summary>Where each harpoon holder rides on the car.</summary>
    public static readonly Vector3 HarpoonMount = new(0f, 1.3f, 0.6f);

    /// <summary>Harpoon levels 0 to 3: better aim and faster grapples as the level rises.</summary>
    public static readonly HarpoonTuning[] Harpoons =
    [
        new(Accuracy: 50f, SuccesThrowSpeed: 1250f, FailThrowSpeed: 550f),
        new(Accuracy: 65f, SuccesThrowSpeed: 1350f, FailThrowSpeed: 600f),
        new(Accuracy: 80f, SuccesThrowSpeed: 1450f, FailThrowSpeed: 650f),
        new(Accuracy: 92f, SuccesThrowSpeed: 1550f, FailThrowSpeed: 700f),
    ];

    /// <summary>Share of a ripped part's worth the thrower heals: the rest is lost to the fight, which so wears down.</summary>
    public const float HealShare = 0.5f;

    private static readonly Vector3 IdlePoint = new(0f, 0.2f, 0.9f);

    /// <summary>Dresses a car built by the car templates with the rippable <paramref name="parts"/> of its style, effects and labels.</summary>
    public static void DressCar(Engine engine, Car car, Color bodyColor, Transform chassis, PartSpot[] parts)
    {
        // The chassis is scattered first; the parts add themselves after it when they start.
        car.destroyParts.Add(chassis);
        var paint = new Material { Name = "PartPaint", Color = Color.Lerp(bodyColor, Color.White, 0.15f) };
        foreach (var spot in parts)
        {
            BuildPart(engine, car, spot, paint);
        }

        car.explosionFX = Effect(engine, "ExplosionFX", car.Transform, new Color(1f, 0.55f, 0.1f), new Color(1f, 0.9f, 0.3f), 60, 8f, 0.9f);
        car.smokeExplosionFX = Effect(engine, "SmokeExplosionFX", car.Transform, new Color(0.85f, 0.85f, 0.85f), new Color(0.6f, 0.6f, 0.6f), 18, 2f, 0.5f);
        car.destroyerFX = DestroyerEffect(engine, car);

        if (car.harpoonMissedText is { } missed)
        {
            var clipPlayer = missed.SceneObject.AddComponent<Animation>();
            clipPlayer.shownComponent = missed;
            clipPlayer.clips.Add(new AnimationClip(Harpoon.MissedClip, 1.1f)
            {
                positionKeys =
                [
                    new(0f, new Vector3(0f, CarTemplates.HealthBarHeight + 1f, 0f)),
                    new(1.1f, new Vector3(0f, CarTemplates.HealthBarHeight + 2.4f, 0f)),
                ],
                scaleKeys = [new(0f, new Vector3(0.008f)), new(0.2f, new Vector3(0.026f)), new(1.1f, new Vector3(0.02f))],
                showOnPlay = true,
                hideAtEnd = true,
            });
        }

        if (!car.isPlayer)
        {
            // A small marker just above the health bar, so it never covers the bar; hidden until the fight starts.
            car.SceneObject.AddComponent<TargetIndicator>(indicator =>
            {
                indicator.offset = new Vector3(0f, CarTemplates.HealthBarHeight + 0.75f, 0f);
                indicator.size = 22f;
                indicator.displaySprite = false;
            });
        }
    }

    /// <summary>Builds the launcher of one harpoon level in <paramref name="holder"/>, which rides on the car.</summary>
    public static Harpoon BuildHarpoon(Engine engine, Car car, Transform holder, int level)
    {
        var follow = holder.SceneObject.AddComponent<ParentConstraint>();
        follow.source = car.Transform;
        follow.positionOffset = HarpoonMount;

        var steel = new Material { Name = "Steel", Color = new Color(0.55f, 0.58f, 0.62f) };
        var launcher = new SceneObject(engine, "Harpoon", holder);
        launcher.SetActive(false);
        MeshShape.Add(engine, "Base", launcher.Transform, SharedMeshes.Cylinder(0.25f, 0.2f), steel, Vector3.Zero);
        var head = new SceneObject(engine, "HarpoonHead", launcher.Transform);
        head.Transform.LocalPosition = new Vector3(0f, 0.2f, 0f);
        MeshShape.Add(engine, "Barrel", head.Transform, SharedMeshes.Box(new Vector3(0.18f, 0.18f, 0.8f)), steel, new Vector3(0f, 0f, 0.3f));

        var idle = new SceneObject(engine, "GrappleIdlePoint", launcher.Transform);
        idle.Transform.LocalPosition = IdlePoint;

        var grapple = new SceneObject(engine, "Grapple", launcher.Transform);
        grapple.Transform.LocalPosition = IdlePoint;
        var grappleBody = grapple.AddComponent<Rigidbody>();
        grappleBody.mass = 5f;
        grappleBody.isKinematic = true;
        grappleBody.useGravity = false;
        var hook = grapple.AddComponent<SphereCollider>();
        hook.radius = 0.5f;
        hook.isTrigger = true;
        var hookMaterial = new Material { Name = "Hook", Color = new Color(0.95f, 0.75f, 0.2f) };
        MeshShape.Add(engine, "Hook", grapple.Transform, SharedMeshes.Box(new Vector3(0.35f, 0.35f, 0.45f)), hookMaterial, Vector3.Zero);

        var ropeHolder = new SceneObject(engine, "RopeHolder", launcher.Transform);
        var ropeObject = new SceneObject(engine, "Rope", ropeHolder.Transform);
        var line = ropeObject.AddComponent<LineRenderer>();
        line.StartWidth = line.EndWidth = 0.06f;
        line.StartColor = line.EndColor = new Color(0.2f, 0.16f, 0.12f);
        var rope = ropeObject.AddComponent<Rope>();
        rope.particleCount = 14;
        rope.restLength = 1.2f;
        rope.line = line;
        rope.stretchCompliance = Harpoon.ThrowCompliance;
        var harpoonEnd = ropeObject.AddComponent<RopeAttachment>();
        harpoonEnd.rope = rope;
        harpoonEnd.firstParticle = 0;
        var grappleEnd = ropeObject.AddComponent<RopeAttachment>();
        grappleEnd.rope = rope;
        grappleEnd.firstParticle = -1;

        var tuning = Harpoons[Math.Clamp(level, 0, Harpoons.Length - 1)];
        var harpoon = launcher.AddComponent<Harpoon>();
        harpoon.level = level;
        harpoon.grapple = grapple.Transform;
        harpoon.grappleIdlePoint = idle.Transform;
        harpoon.harpoonHead = head.Transform;
        harpoon.rope = rope;
        harpoon.accuracy = tuning.Accuracy;
        harpoon.succesThrowSpeed = tuning.SuccesThrowSpeed;
        harpoon.failThrowSpeed = tuning.FailThrowSpeed;
        harpoon.healShare = HealShare;
        harpoon.attachmentProperties.Add(new AttachmentProperties { particleAttachment = harpoonEnd, target = head.Transform });
        harpoon.attachmentProperties.Add(new AttachmentProperties { particleAttachment = grappleEnd, target = grapple.Transform });
        grapple.AddComponent<GrappleDedector>().harpoon = harpoon;
        return harpoon;
    }

    private static void BuildPart(Engine engine, Car car, PartSpot spot, Material paint)
    {
        var partObject = new SceneObject(engine, spot.Name, car.carPartsParent);
        partObject.Transform.LocalPosition = spot.Position;
        var mesh = SharedMeshes.Box(spot.Size);
        var renderer = partObject.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = paint;
        partObject.AddComponent<ConvexMeshCollider>().points = mesh.Vertices;
        var grab = new SceneObject(engine, "GrabPoint", partObject.Transform);
        grab.Transform.LocalPosition = new Vector3(0f, spot.Size.Y * 0.5f, 0f);
        var part = partObject.AddComponent<CarPart>();
        part.car = car;
        part.grabPoint = grab.Transform;
        part.healthAmount = spot.Worth;
    }

    private static ParticleSystem Effect(Engine engine, string name, Transform parent, Color colour, Color alternate, int burst, float speed, float lifetime)
    {
        var fxObject = new SceneObject(engine, name, parent);
        fxObject.Transform.LocalPosition = new Vector3(0f, 0.6f, 0f);
        fxObject.Transform.LocalEulerAngles = new Vector3(-90f, 0f, 0f);
        var fx = fxObject.AddComponent<ParticleSystem>();
        fx.Duration = 0.3f;
        fx.StartLifetimeMin = lifetime * 0.6f;
        fx.StartLifetimeMax = lifetime;
        fx.StartSpeedMin = speed * 0.4f;
        fx.StartSpeedMax = speed;
        fx.StartSizeMin = 0.25f;
        fx.StartSizeMax = 0.6f;
        fx.StartColor = colour;
        fx.StartColorAlternate = alternate;
        fx.EndSizeMultiplier = 0.2f;
        fx.EndColorMultiplier = new Color(0.3f, 0.3f, 0.3f, 0f);
        fx.ShapeAngle = 70f;
        fx.Bursts.Add(new ParticleBurst(0f, burst));
        return fx;
    }

    // The destroyer's sparks: a main effect whose third child carries the wide spray the harpoon opens up.
    private static ParticleSystem DestroyerEffect(Engine engine, Car car)
    {
        var parent = car.carPartDestroyerPoint ?? car.Transform;
        var fx = Effect(engine, "DestroyerFX", parent, new Color(1f, 0.85f, 0.3f), new Color(1f, 0.5f, 0.1f), 0, 3f, 0.4f);
        fx.Transform.LocalPosition = Vector3.Zero;
        fx.Looping = true;
        fx.RateOverTime = 30f;
        new SceneObject(engine, "Glow", fx.Transform);
        new SceneObject(engine, "Ring", fx.Transform);
        var spray = new SceneObject(engine, "Spray", fx.Transform).AddComponent<ParticleSystem>();
        spray.Looping = true;
        spray.RateOverTime = 40f;
        spray.StartLifetimeMin = 0.2f;
        spray.StartLifetimeMax = 0.4f;
        spray.StartSpeedMin = 2f;
        spray.StartSpeedMax = 5f;
        spray.StartSizeMin = 0.08f;
        spray.StartSizeMax = 0.15f;
        spray.StartColor = new Color(1f, 0.9f, 0.5f);
        spray.ShapeAngle = 15f;
        return fx;
    }
}
