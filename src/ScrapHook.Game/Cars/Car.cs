using System.Globalization;
using System.Numerics;
using ScrapHook.Game.Flow;
using ScrapHook.Game.Progression;
using ScrapHook.Platform.Mathematics;
using ScrapHook.Platform.Physics;
using ScrapHook.Platform.Rendering;
using ScrapHook.Platform.Scenes;
using ScrapHook.Platform.Tweening;
using ScrapHook.Platform.UI;

namespace ScrapHook.Game.Cars;

/// <summary>
/// A fighting car, the player's or a computer's: its properties (health, harpoon level, attack radius), how
/// damage and healing change its health, the health bar and floating health texts, the attack-range trigger that
/// keeps throwing the current harpoon at enemy bodies, the range marking and the player's start platform.
/// </summary>
public sealed class Car : Behaviour
{
    /// <summary>Tag of the collider that attack ranges notice.</summary>
    public const string BodyTag = "CarBody";

    /// <summary>The clip of an info label: shows it, moves it and hides it again.</summary>
    public const string InfoTextClip = "minustext";

    /// <summary>World height the start platform sinks to when the fight starts.</summary>
    public const float StartPlatformSunkHeight = -6f;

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

    public List<Transform> destroyedCarCarParts = new();
    public float health = 100f;

    [NonCopied]
    private float startHealth;

    public Car? exploderCar;

    [NonCopied]
    private bool upgradedCarSpawned;

    [NonCopied]
    private Action? levelStartHandler;

    [NonCopied]
    private GameManager? subscribedManager;

    [NonCopied]
    private Action? shrinkBarAfterFill;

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

    protected override void Start()
    {
        SetProperties(false);
        CarSetupCheck.Report(this);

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

    protected override void OnDisable()
    {
        if (!isPlayer || subscribedManager is null)
        {
            return;
        }

        if (GameManager.Instance is { } gameManager && gameManager == subscribedManager)
        {
            gameManager.OnLevelStart -= levelStartHandler;
        }

        subscribedManager = null;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(BodyTag) && BodyOwner(other) is { } car)
        {
            carsInsideArea.Add(car);
        }
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (other.CompareTag(BodyTag) && BodyOwner(other) is { } car && currentHarpoon.IsAlive())
        {
            currentHarpoon.ThrowGrapple(car);
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.CompareTag(BodyTag) && BodyOwner(other) is { } car)
        {
            carsInsideArea.Remove(car);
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

    /// <summary>
    /// Changes health by <paramref name="_amount"/> (capped at the maximum), shows the bar and a floating text, and
    /// explodes the car once when health reaches 0, recording <paramref name="damageGiverCar"/> as the killer.
    /// </summary>
    public void SetHealth(float _amount, Car? damageGiverCar)
    {
        health += _amount;
        if (health >= startHealth)
        {
            health = startHealth;
        }
        else if (healthProgress.IsAlive())
        {
            var tweens = Engine.Tweens;
            tweens.Kill(healthProgress);
            var bar = healthProgress;
            shrinkBarAfterFill ??= ShrinkBar;
            tweens.To(bar, () => bar.FillAmount, value => bar.FillAmount = value, health / startHealth, 0.1f)
                .OnComplete(shrinkBarAfterFill);

            var holder = BarHolder();
            if (holder is not null)
            {
                tweens.Kill(holder);
                holder.TweenScale(new Vector3(1f, -1f, 1f), 0.5f);
            }
        }

        if (hpText.IsAlive())
        {
            hpText.Content = FormatNumber(health) + "HP";
        }

        if (health <= 0f && !isExploded)
        {
            exploderCar = damageGiverCar;
            OnExplode();
        }

        PlayInfoText(_amount);
    }

    /// <summary>Shows a floating "+N" or "-N" on the first free info label; none free, none shown.</summary>
    public void PlayInfoText(float value)
    {
        Text? label = null;
        foreach (var candidate in infoTexts)
        {
            if (candidate.IsAlive() && !candidate.Enabled)
            {
                label = candidate;
                break;
            }
        }

        if (label is null)
        {
            return;
        }

        if (value < 0f)
        {
            label.Content = "-" + FormatNumber(MathF.Abs(value));
            ApplyFontMaterial(label, whiteOutlineFontMat);
            label.Color = infoTextMinusColor;
        }
        else
        {
            label.Content = "+" + FormatNumber(value);
            ApplyFontMaterial(label, blackOutlineFontMat);
            label.Color = infoTextPlusColor;
        }

        if (label.GetComponent<Animation>() is { } clipPlayer)
        {
            clipPlayer.Play(InfoTextClip);
        }
        else
        {
            Engine.Log.Error($"Car {Name}: info label {label.Name} has no animation to play \"{InfoTextClip}\"");
        }
    }

    /// <summary>
    /// The car leaves the fight: it is marked exploded and drops out of every attack range. The rest of the
    /// explosion (ranking, reward, wreck) follows here.
    /// </summary>
    public void OnExplode()
    {
        if (isExploded)
        {
            return;
        }

        if (CarManager.Instance is { } carManager)
        {
            foreach (var car in carManager.cars)
            {
                car.carsInsideArea.Remove(this);
            }
        }

        isExploded = true;
    }

    private void StartAsPlayer()
    {
        var gameManager = GameManager.Instance;
        if (gameManager is { isLevelStart: true })
        {
            radiusProjector?.SceneObject.SetActive(true);
        }
        else if (gameManager is not null)
        {
            levelStartHandler ??= OnLevelStart;
            gameManager.OnLevelStart += levelStartHandler;
            subscribedManager = gameManager;
            if (TutorialManager.Instance is not { } tutorials || !tutorials.IsTutorialDone(TutorialManager.LetsStart))
            {
                startPlatform?.Parent?.SceneObject.GetComponent<Animation>()?.Stop();
                Engine.Log.Info("a");
            }
        }

        if (healthProgress is null)
        {
            return;
        }

        healthProgress.Color = playerProgressColor;
        if (healthProgress.Transform.ChildCount == 0)
        {
            return;
        }

        var label = healthProgress.Transform.GetChild(0).SceneObject;
        hpText = label.GetComponent<Text>();
        label.SetActive(true);
        if (hpText is not null)
        {
            hpText.Content = FormatNumber(health) + "HP";
        }
    }

    private void OnLevelStart()
    {
        if (startPlatform.IsAlive())
        {
            startPlatform.SetParent(null, worldPositionStays: true);
            startPlatform.TweenPositionY(StartPlatformSunkHeight, 1f);
        }

        var container = Transform.Parent;
        var startHolder = container?.Parent;
        if (container is not null && startHolder is not null)
        {
            container.SetParent(startHolder.Parent, worldPositionStays: true);
            Destroy(startHolder.SceneObject);
        }

        radiusProjector?.SceneObject.SetActive(true);
    }

    // The player's health and attack radius come from the shop's level tables at the saved upgrade levels.
    private void ApplyUpgradeLevels()
    {
        var record = GameManager.Instance?.gameData;
        var shop = UpgradeManager.Instance;
        if (record is null || shop is null)
        {
            Engine.Log.Error($"Car {Name}: no saved upgrade levels or upgrade shop in the scene; the car keeps its own values");
            return;
        }

        if (SavedLevel(record, UpgradeTypes.Accuracy) is { } accuracy)
        {
            harpoonLevel = accuracy;
        }

        if (LevelValue(record, shop, UpgradeTypes.Health) is { } maxHealth)
        {
            health = startHealth = maxHealth;
            if (hpText.IsAlive())
            {
                hpText.Content = FormatNumber(health) + "HP";
            }
        }

        if (LevelValue(record, shop, UpgradeTypes.AttackRange) is { } radius)
        {
            if (GetComponent<CapsuleCollider>() is { } range)
            {
                range.radius = radius;
            }

            if (radiusProjector is not null)
            {
                radiusProjector.OrthographicSize = radius;
            }
        }
    }

    private int? SavedLevel(GameData record, UpgradeTypes type)
    {
        foreach (var row in record.upgradeDataProperties)
        {
            if (row.type == type)
            {
                return row.level;
            }
        }

        Engine.Log.Error($"Car {Name}: the saved game has no {type} row");
        return null;
    }

    private float? LevelValue(GameData record, UpgradeManager shop, UpgradeTypes type)
    {
        if (SavedLevel(record, type) is not { } level)
        {
            return null;
        }

        var row = shop.Row(type);
        if (row is null || level < 1 || level > row.levelValues.Count)
        {
            Engine.Log.Error($"Car {Name}: the upgrade shop has no {type} value for level {level}");
            return null;
        }

        return row.levelValues[level - 1];
    }

    private void SetProjectorColor()
    {
        if (!isPlayer || radiusProjector is null)
        {
            return;
        }

        var wanted = carsInsideArea.Count > 0 ? rangeEnemyInsideColor : rangeIdleColor;
        var material = radiusProjector.Material;
        var current = material.Color;
        var dr = current.r - wanted.r;
        var dg = current.g - wanted.g;
        var db = current.b - wanted.b;
        var da = current.a - wanted.a;
        if ((dr * dr) + (dg * dg) + (db * db) + (da * da) >= 1e-10f)
        {
            material.Color = wanted;
            radiusProjector.Material = material;
        }
    }

    private Transform? BarHolder() => healthProgress.IsAlive() ? healthProgress.Transform.Parent : null;

    private void ShrinkBar()
    {
        if (healthProgress.IsAlive() && BarHolder() is { } holder)
        {
            holder.TweenScale(Vector3.Zero, 0.1f).SetDelay(0.5f);
        }
    }

    private void ResetScale()
    {
        if (this.IsAlive())
        {
            Transform.LocalScale = Vector3.One;
        }
    }

    // A body collider's car is the Car on the collider object's parent.
    private static Car? BodyOwner(Collider other) => other.Transform.Parent?.SceneObject.GetComponent<Car>();

    // A font material stands for an outline style: its colour is the outline colour, its "OutlineWidth" the width.
    private static void ApplyFontMaterial(Text label, Material? material)
    {
        if (material is null)
        {
            return;
        }

        label.OutlineColor = material.Color;
        if (material.HasProperty("OutlineWidth"))
        {
            label.OutlineWidth = material.GetFloat("OutlineWidth");
        }
    }
}
