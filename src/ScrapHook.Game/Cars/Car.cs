using System.Globalization;
using System.Numerics;
using ScrapHook.Platform.Mathematics;
using ScrapHook.Platform.Physics;
using ScrapHook.Platform.Rendering;
using ScrapHook.Platform.Scenes;
using ScrapHook.Platform.Tweening;
using ScrapHook.Platform.UI;

namespace ScrapHook.Game.Cars;

/// <summary>
/// A fighting car, the player's or a computer's: its properties (health, harpoon level, attack radius) and the
/// harpoon of its level. The other roles live in the partial files beside this one: health and its texts
/// (Car.Vitals), the attack range (Car.Range), leaving the fight (Car.Explosion), the wreck (Car.Wreck), the
/// player's start and upgrade levels (Car.Player) and the swap for the next stage after a kill (Car.Upgrade).
/// </summary>
public sealed partial class Car : Behaviour
{
    /// <summary>Tag of the collider that attack ranges notice.</summary>
    public const string BodyTag = "CarBody";

    public bool isPlayer;
    public ParticleSystem[] confettiFXs = [];
    public Transform? turnObj;
    public Transform? startPlatform;
    public Transform? upgradedCar;
    public Transform? fpsCamRef;
    public Projector? radiusProjector;
    public Color rangeIdleColor = new(1f, 1f, 1f, 0.3f);
    public Color rangeEnemyInsideColor = new(1f, 0.2f, 0.2f, 0.4f);
    public Vector3 centerOfMass;
    public Transform? carPartDestroyerPoint;
    public Transform? carPartsParent;
    public Transform? bodyCollider;
    public List<Text> infoTexts = new();
    public Material? whiteOutlineFontMat;
    public Material? blackOutlineFontMat;
    public Text? harpoonMissedText;
    public Color infoTextPlusColor = Color.Green;
    public Color infoTextMinusColor = Color.Red;
    public Color playerProgressColor = Color.Green;
    public Color enemyProgressColor = Color.Red;
    public List<CarPart> parts = new();
    private List<CarPart> rippedParts = new();
    public ParticleSystem? destroyerFX;
    public ParticleSystem? explosionFX;
    public ParticleSystem? smokeExplosionFX;
    public ParticleSystem? greenPlusUpFX;
    public ParticleSystem? upgradeFX;
    public ParticleSystem? upgradeTrailFx;
    public List<Transform> destroyParts = new();
    public Image? healthProgress;

    [NonCopied]
    private Text? hpText;

    [NonCopied]
    private bool isExploded;

    public List<Car> carsInsideArea = new();
    public int harpoonLevel;
    public List<Harpoon> harpoons = new();

    [NonCopied]
    private Harpoon? currentHarpoon;

    [NonCopied]
    private CarController? controller;

    public List<Transform> destroyedCarCarParts = new();

    // More pieces than any car of the game falls apart into.
    private const int WreckPieceRoom = 32;
    public float health = 100f;

    [NonCopied]
    private float startHealth;

    public Car? exploderCar;

    [NonCopied]
    private bool upgradedCarSpawned;

    /// <summary>Maximum health; 0 until the car's properties are applied.</summary>
    public float StartHealth => startHealth;

    public bool IsExploded => isExploded;

    /// <summary>The harpoon in use, or null when the car has none of its level.</summary>
    public Harpoon? CurrentHarpoon => currentHarpoon;

    /// <summary>The kept copies of parts this car has lost.</summary>
    public List<CarPart> RippedParts => rippedParts;

    /// <summary>The upgrade of this car has been carried out.</summary>
    public bool UpgradedCarSpawned
    {
        get => upgradedCarSpawned;
        set => upgradedCarSpawned = value;
    }

    /// <summary>Health and info numbers in the shortest plain decimal form: 100, 62.5, 12.25.</summary>
    public static string FormatNumber(float value) => value.ToString(CultureInfo.InvariantCulture);

    // Room for every other car of a fight, so cars coming into range allocate nothing mid-fight; and for the car's
    // parts, the parts kept for putting back and another car's wreck pieces, so rips and kills do not grow those
    // lists. A later stage of the player's car gets it when it is copied at set-up, not at the swap.
    private void MakeListRoom()
    {
        carsInsideArea.EnsureCapacity(Math.Max(8, CarManager.Instance?.CarsInScene ?? 0));
        var partRoom = carPartsParent.IsAlive() ? carPartsParent!.ChildCount : 0;
        parts.EnsureCapacity(partRoom);
        rippedParts.EnsureCapacity(partRoom);
        sameWorthParts.EnsureCapacity(partRoom);
        destroyedCarCarParts.EnsureCapacity(WreckPieceRoom);
    }

    protected override void Start()
    {
        MakeListRoom();
        controller = GetComponent<CarController>();
        SetProperties(false);
        CarSetupCheck.Report(this);
        PrepareTexts();
        PrepareBarTween();
        PrepareWreck();
        PrepareSpareParts();
        PrepareWreckShapes();
        PrepareCharredMaterials();
        if (isPlayer)
        {
            PrepareUpgrades();
        }

        var carManager = CarManager.Instance;
        if (carManager is null)
        {
            Engine.Log.Error($"Car {Name}: no CarManager in the scene; the car is not on the roster");
        }
        else
        {
            carManager.cars.Add(this);
        }

        if (GetComponent<Rigidbody>() is { } body)
        {
            body.centerOfMass = centerOfMass;
        }

        var holder = BarHolder();
        if (holder is not null)
        {
            holder.LocalScale = Vector3.Zero;
        }

        if (isPlayer)
        {
            StartAsPlayer();
        }
        else if (healthProgress is not null)
        {
            healthProgress.Color = enemyProgressColor;
            if (healthProgress.Transform.ChildCount > 0)
            {
                healthProgress.Transform.GetChild(0).SceneObject.SetActive(false);
            }
        }
    }

    protected override void Update() => SetProjectorColor();

    protected override void FixedUpdate()
    {
        LeaveIfFallenOut();
        var camera = Camera.MainOf(Engine);
        if (camera is null)
        {
            return;
        }

        var facing = camera.Transform.Rotation;
        var holder = BarHolder();
        if (holder is not null)
        {
            holder.Rotation = facing;
        }

        foreach (var label in infoTexts)
        {
            if (label.IsAlive() && label.Enabled)
            {
                label.Transform.Rotation = facing;
            }
        }

        if (harpoonMissedText.IsAlive() && harpoonMissedText.Enabled)
        {
            harpoonMissedText.Transform.Rotation = facing;
        }
    }

    /// <summary>Applies the harpoon level, health and attack radius; the player's car takes them from its upgrades.</summary>
    public void SetProperties(bool isUpgrade)
    {
        if (isUpgrade)
        {
            greenPlusUpFX?.Play();
            Engine.Tweens.Kill(Transform);
            Transform.PunchScale(new Vector3(0.1f), 0.5f, 5, 1f).OnKill(ResetScale);
        }

        if (isPlayer)
        {
            ApplyUpgradeLevels();
        }

        if (startHealth == 0f)
        {
            startHealth = health;
        }

        SetHarpoon();
    }

    /// <summary>Activates the harpoon of the car's harpoon level.</summary>
    public void SetHarpoon()
    {
        if (currentHarpoon is not null)
        {
            if (currentHarpoon.level == harpoonLevel)
            {
                return;
            }

            currentHarpoon.SceneObject.SetActive(false);
        }

        currentHarpoon = null;
        foreach (var harpoon in harpoons)
        {
            if (harpoon.IsAlive() && harpoon.level == harpoonLevel)
            {
                currentHarpoon = harpoon;
                harpoon.SceneObject.SetActive(true);
                return;
            }
        }
    }

    private void ResetScale()
    {
        if (this.IsAlive())
        {
            Transform.LocalScale = Vector3.One;
        }
    }
}
