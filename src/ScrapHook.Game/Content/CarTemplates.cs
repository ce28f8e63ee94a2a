using System.Numerics;
using ScrapHook.Game.Cars;
using ScrapHook.Platform;
using ScrapHook.Platform.Mathematics;
using ScrapHook.Platform.Physics;
using ScrapHook.Platform.Rendering;
using ScrapHook.Platform.Scenes;
using ScrapHook.Platform.UI;
using ScrapHook.Toolkit.Services;

namespace ScrapHook.Game.Content;

/// <summary>What tells one car template from another.</summary>
public readonly record struct CarLook(string Name, bool IsPlayer, Color BodyColor, float AttackRadius = 8f, CarDesign Design = CarDesign.Coupe);

/// <summary>
/// Builds fighting cars: a container whose first child is the car object (car, controller, rigid body, chassis box
/// and attack-range capsule) with its "CarBody" collider, four wheel colliders and wheel meshes, health bar, info
/// labels and points, and one harpoon holder per harpoon level below the container.
/// Tuned for the arena: a car reaches its speed cap in about two seconds, turns tightly on a low centre of mass
/// and does not roll over in normal play.
/// </summary>
public static class CarTemplates
{
    /// <summary>Harpoon levels every car carries a launcher for: the level table's 0 to 2, the shop's 1 to 3.</summary>
    public const int HarpoonLevelCount = 4;

    public const int InfoLabelCount = 3;

    /// <summary>Sideways distance, in metres, between the lanes the floating health texts rise in.</summary>
    public const float InfoLaneWidth = 2.2f;

    /// <summary>Height of the health bar above the car object, clear of the roof of the biggest stage.</summary>
    public const float HealthBarHeight = 3f;

    public const float Mass = 1000f;
    public const float WheelRadius = 0.4f;
    public const float AttackRangeHeight = 4f;

    /// <summary>Arcade tyres: more grip than the road default, so cars launch hard and corner tightly.</summary>
    public const float TyreGrip = 1.6f;

    public const float MaxSpeed = 10f;
    public const float PlayerMaxSpeed = 11f;
    public const float MotorForce = 1500f;
    public const float PlayerMotorForce = 1700f;
    public const float BreakForce = 3000f;
    public const float MaxSteerAngle = 35f;
    public const float PlayerMaxSteerAngle = 40f;

    private static readonly Vector3 ChassisSize = new(1.8f, 0.6f, 4f);
    private static readonly Vector3 CentreOfMass = new(0f, -0.35f, 0f);

    private static readonly (string Name, Vector3 Position)[] WheelSpots =
    [
        ("FrontLeft", new Vector3(-0.9f, -0.3f, 1.4f)),
        ("FrontRight", new Vector3(0.9f, -0.3f, 1.4f)),
        ("RearLeft", new Vector3(-0.9f, -0.3f, -1.4f)),
        ("RearRight", new Vector3(0.9f, -0.3f, -1.4f)),
    ];

    /// <summary>
    /// Builds a car container under <paramref name="parent"/>. It is built inactive so that every authored value
    /// is in place before the creation calls run, then activated when <paramref name="active"/> is set.
    /// </summary>
    public static Car Create(Engine engine, CarLook look, Transform? parent = null, bool active = true)
    {
        var container = new SceneObject(engine, look.Name, parent);
        container.SetActive(false);
        var car = BuildCar(engine, look, container);
        container.SetActive(active);
        return car;
    }

    /// <summary>
    /// An inactive car container under <paramref name="parent"/> whose car is made when the container first wakes
    /// (or when asked for earlier), then placed at <paramref name="carLocalPosition"/> in it.
    /// </summary>
    public static SceneObject CreateDeferred(Engine engine, CarLook look, Vector3 carLocalPosition, Transform? parent = null)
    {
        var container = new SceneObject(engine, look.Name, parent);
        container.SetActive(false);
        container.DeferContent(made => BuildCar(engine, look, made).Transform.LocalPosition = carLocalPosition);
        return container;
    }

    // The content of an inactive container: the car object first, then the harpoon holders.
    private static Car BuildCar(Engine engine, CarLook look, SceneObject container)
    {
        var carObject = new SceneObject(engine, "Car", container.Transform);
        var body = carObject.AddComponent<Rigidbody>();
        body.mass = Mass;
        var chassis = carObject.AddComponent<BoxCollider>();
        chassis.size = ChassisSize;
        chassis.center = new Vector3(0f, 0.1f, 0f);
        var range = carObject.AddComponent<CapsuleCollider>();
        range.isTrigger = true;
        range.height = AttackRangeHeight;

        var car = carObject.AddComponent<Car>();
        car.isPlayer = look.IsPlayer;
        car.centerOfMass = CentreOfMass;
        var controller = carObject.AddComponent<CarController>();
        Tune(controller);

        BuildBody(engine, car, look);
        BuildWheels(engine, controller);
        BuildHealthBar(engine, car);
        BuildLabels(engine, car);
        car.carPartDestroyerPoint = new SceneObject(engine, "PartDestroyer", carObject.Transform).Transform;
        car.carPartDestroyerPoint.LocalPosition = new Vector3(0f, 1.2f, -1.6f);
        car.carPartsParent = new SceneObject(engine, "CarParts", carObject.Transform).Transform;
        if (look.IsPlayer)
        {
            BuildRangeProjector(engine, car);
        }

        car.SetAttackRadius(look.AttackRadius);

        if (car.Transform.Find("Chassis") is { } chassisShape)
        {
            FightContent.DressCar(engine, car, look.BodyColor, chassisShape, CarDesigns.Parts(look.Design));
        }

        BuildHarpoons(engine, car, container.Transform);
        return car;
    }

    private static void Tune(CarController controller)
    {
        controller.maxSpeed = MaxSpeed;
        controller.playerMaxSpeed = PlayerMaxSpeed;
        controller.motorForce = MotorForce;
        controller.playerMotorForce = PlayerMotorForce;
        controller.breakForce = BreakForce;
        controller.maxSteerAngle = MaxSteerAngle;
        controller.playerMaxSteerAngle = PlayerMaxSteerAngle;
    }

    private static void BuildBody(Engine engine, Car car, CarLook look)
    {
        var carTransform = car.Transform;
        var bodyObject = new SceneObject(engine, "Body", carTransform) { Tag = Car.BodyTag };
        bodyObject.Transform.LocalPosition = new Vector3(0f, 0.55f, -0.2f);
        bodyObject.AddComponent<BoxCollider>().size = new Vector3(1.5f, 0.5f, 2f);
        car.bodyCollider = bodyObject.Transform;
        CarDesigns.BuildBody(engine, carTransform, bodyObject.Transform, look.Design, look.BodyColor, ChassisSize);
    }

    private static void BuildWheels(Engine engine, CarController controller)
    {
        var rubber = new Material { Name = "Tyre", Color = new Color(0.08f, 0.08f, 0.08f) };
        var tyre = SharedMeshes.Cylinder(WheelRadius, 0.3f);
        var hubMaterial = new Material { Name = "Hub", Color = new Color(0.78f, 0.8f, 0.84f) };
        var hub = SharedMeshes.Cylinder(WheelRadius * 0.5f, 0.32f, 12);
        var colliders = new WheelCollider[4];
        var meshes = new Transform[4];
        for (var i = 0; i < WheelSpots.Length; i++)
        {
            var (name, position) = WheelSpots[i];
            var wheelObject = new SceneObject(engine, name + "WheelCollider", controller.Transform);
            wheelObject.Transform.LocalPosition = position;
            var wheel = wheelObject.AddComponent<WheelCollider>();
            wheel.radius = WheelRadius;
            wheel.suspensionDistance = 0.3f;
            wheel.forwardFriction.stiffness = TyreGrip;
            wheel.sidewaysFriction.stiffness = TyreGrip;
            colliders[i] = wheel;
            TireTrackLook.Add(engine, wheelObject, WheelRadius + 0.06f);

            // The pose target is set to the wheel's world pose every step; the tyre below it lies on its side.
            var mesh = new SceneObject(engine, name + "Wheel", controller.Transform);
            mesh.Transform.LocalPosition = position;
            var tyreShape = MeshShape.Add(engine, "Tyre", mesh.Transform, tyre, rubber, Vector3.Zero);
            tyreShape.LocalEulerAngles = new Vector3(0f, 0f, 90f);
            MeshShape.Add(engine, "Hub", tyreShape, hub, hubMaterial, Vector3.Zero);
            meshes[i] = mesh.Transform;
        }

        controller.frontLeftWheelCollider = colliders[0];
        controller.frontRightWheelCollider = colliders[1];
        controller.rearLeftWheelCollider = colliders[2];
        controller.rearRightWheelCollider = colliders[3];
        controller.frontLeftWheelTransform = meshes[0];
        controller.frontRightWheeTransform = meshes[1];
        controller.rearLeftWheelTransform = meshes[2];
        controller.rearRightWheelTransform = meshes[3];
    }

    // A world-space canvas over the car, sized to read at a glance from the fight camera (about a hundred pixels
    // wide at 720p). Its holder is scaled to (1, -1, 1) while shown, so the bar below it is flipped back to read
    // upright. None of these graphics takes the finger: a press over a car steers like any other.
    private static void BuildHealthBar(Engine engine, Car car)
    {
        var holder = new SceneObject(engine, "HealthBarHolder", car.Transform);
        holder.Transform.LocalPosition = new Vector3(0f, HealthBarHeight, 0f);
        holder.AddComponent<Canvas>().RenderMode = RenderMode.WorldSpace;
        holder.AddComponent<RectTransform>().SizeDelta = new Vector2(3f, 0.9f);

        var back = RectTransform.Create("HealthBack", holder.Transform);
        back.SizeDelta = new Vector2(2.8f, 0.56f);
        back.Transform.LocalScale = new Vector3(1f, -1f, 1f);
        var backImage = back.SceneObject.AddComponent<Image>();
        backImage.Color = new Color(0f, 0f, 0f, 0.65f);
        backImage.CornerRadius = 0.08f;
        backImage.RaycastTarget = false;

        var bar = RectTransform.Create("HealthProgress", holder.Transform);
        bar.SizeDelta = new Vector2(2.64f, 0.4f);
        bar.Transform.LocalScale = new Vector3(1f, -1f, 1f);
        var image = bar.SceneObject.AddComponent<Image>();
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Horizontal;
        image.FillAmount = 1f;
        image.RaycastTarget = false;
        car.healthProgress = image;

        var label = RectTransform.Create("HPText", bar.Transform);
        label.SizeDelta = new Vector2(200f, 40f);
        label.Transform.LocalPosition = new Vector3(0f, 0.56f, 0f);
        label.Transform.LocalScale = new Vector3(0.018f);
        var text = label.SceneObject.AddComponent<Text>();
        text.FontSize = 32f;
        text.Bold = true;
        text.OutlineWidth = 3f;
        text.OutlineColor = new Color(0f, 0f, 0f, 0.8f);
        text.RaycastTarget = false;
    }

    // Floating health texts and the "missed" label, each on its own world-space canvas; they rise from just above
    // the health bar and its HP label.
    private static void BuildLabels(Engine engine, Car car)
    {
        for (var i = 0; i < InfoLabelCount; i++)
        {
            // Each label rises in its own lane (centre, right, left, further right, ...), starting above the HP
            // label, so texts shown at the same moment sit side by side instead of on top of one another.
            var lane = (i + 1) / 2 * (i % 2 == 0 ? -1f : 1f) * InfoLaneWidth;
            var minusText = new AnimationClip(Car.InfoTextClip, 0.9f)
            {
                positionKeys =
                [
                    new(0f, new Vector3(lane, HealthBarHeight + 1.2f, 0f)),
                    new(0.9f, new Vector3(lane, HealthBarHeight + 2.6f, 0f)),
                ],
                scaleKeys = [new(0f, new Vector3(0.012f)), new(0.15f, new Vector3(0.024f)), new(0.9f, new Vector3(0.02f))],
                showOnPlay = true,
                hideAtEnd = true,
            };
            var text = Label(engine, $"InfoText{i}", car.Transform);
            var clipPlayer = text.SceneObject.AddComponent<Animation>();
            clipPlayer.clips.Add(minusText);
            clipPlayer.shownComponent = text;
            car.infoTexts.Add(text);
        }

        car.harpoonMissedText = Label(engine, "HarpoonMissedText", car.Transform);
        var missed = car.harpoonMissedText.SceneObject.AddComponent<LanguageSetterText>();
        missed.upperCase = true;
        missed.SetKey("missed");
        car.whiteOutlineFontMat = new Material("Unlit") { Name = "WhiteOutline", Color = Color.White };
        car.whiteOutlineFontMat.SetFloat("OutlineWidth", 3f);
        car.blackOutlineFontMat = new Material("Unlit") { Name = "BlackOutline", Color = Color.Black };
        car.blackOutlineFontMat.SetFloat("OutlineWidth", 3f);
        car.infoTextMinusColor = new Color(1f, 0.25f, 0.2f);
        car.infoTextPlusColor = new Color(0.3f, 1f, 0.35f);
        car.playerProgressColor = new Color(0.25f, 0.85f, 0.3f);
        car.enemyProgressColor = new Color(0.9f, 0.2f, 0.2f);
    }

    private static Text Label(Engine engine, string name, Transform parent)
    {
        var holder = new SceneObject(engine, name, parent);
        holder.AddComponent<Canvas>().RenderMode = RenderMode.WorldSpace;
        holder.AddComponent<RectTransform>().SizeDelta = new Vector2(240f, 60f);
        holder.Transform.LocalPosition = new Vector3(0f, HealthBarHeight + 0.9f, 0f);
        holder.Transform.LocalScale = new Vector3(0.02f);
        var text = holder.AddComponent<Text>();
        text.FontSize = 40f;
        text.Bold = true;
        text.OutlineWidth = 3f;
        text.OutlineColor = new Color(0f, 0f, 0f, 0.8f);
        text.RaycastTarget = false;
        text.Enabled = false;
        return text;
    }

    private static void BuildRangeProjector(Engine engine, Car car)
    {
        var marker = new SceneObject(engine, "RangeProjector", car.Transform);
        var projector = marker.AddComponent<Projector>();
        // The range is marked on the arena's floor only, never over the walls onto the grass beyond.
        projector.ClipArea = new Vector4(-Arena.HalfSize, -Arena.HalfSize, Arena.HalfSize, Arena.HalfSize);
        car.radiusProjector = projector;
        car.rangeIdleColor = new Color(1f, 1f, 1f, 0.25f);
        car.rangeEnemyInsideColor = new Color(1f, 0.3f, 0.2f, 0.4f);
        marker.SetActive(false);
    }

    private static void BuildHarpoons(Engine engine, Car car, Transform container)
    {
        for (var level = 0; level < HarpoonLevelCount; level++)
        {
            var holder = new SceneObject(engine, $"HarpoonHolder{level}", container);
            holder.Transform.LocalPosition = FightContent.HarpoonMount;
            car.harpoons.Add(FightContent.BuildHarpoon(engine, car, holder.Transform, level));
        }
    }
}
