using System.Globalization;
using System.Numerics;
using ScrapHook.Game.Flow;
using ScrapHook.Game.Presentation;
using ScrapHook.Game.Progression;
using ScrapHook.Platform.Mathematics;
using ScrapHook.Platform.Physics;
using ScrapHook.Platform.Rendering;
using ScrapHook.Platform.Routines;
using ScrapHook.Platform.Scenes;
using ScrapHook.Platform.Tweening;
using ScrapHook.Platform.UI;
using ScrapHook.Toolkit.Util;

namespace ScrapHook.Game.Cars;

/// <summary>
/// A fighting car, the player's or a computer's: its properties (health, harpoon level, attack radius), how
/// damage and healing change its health, the health bar and floating health texts, the attack-range trigger that
/// keeps throwing the current harpoon at enemy bodies, the range marking and the player's start platform.
/// </summary>
public sealed partial class Car : Behaviour
{
    /// <summary>Tag of the collider that attack ranges notice.</summary>
    public const string BodyTag = "CarBody";

    /// <summary>The clip of an info label: shows it, moves it and hides it again.</summary>
    public const string InfoTextClip = "minustext";

    /// <summary>Health texts made at set-up at most; a finer grid of health values is made as it comes.</summary>
    private const int MaxPreparedHealthTexts = 400;

    /// <summary>World height the start platform sinks to when the fight starts.</summary>
    public const float StartPlatformSunkHeight = -6f;

    /// <summary>A car below this world height has fallen out of the arena.</summary>
    public const float FallenOutHeight = -10f;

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

    [NonCopied]
    private readonly List<CarPart> sameWorthParts = new();

    [NonCopied]
    private Func<float>? barFillGetter;

    [NonCopied]
    private Action<float>? barFillSetter;

    // The texts a fight shows over and over, made at set-up: health as "NHP", and "-N" / "+N" for part worths.
    [NonCopied]
    private readonly Dictionary<float, string> hpTexts = new();

    [NonCopied]
    private readonly Dictionary<float, string> minusTexts = new();

    [NonCopied]
    private readonly Dictionary<float, string> plusTexts = new();

    private static readonly Vector3[] BoxHull =
    [
        new(-0.2f, -0.2f, -0.2f), new(0.2f, -0.2f, -0.2f), new(-0.2f, 0.2f, -0.2f), new(0.2f, 0.2f, -0.2f),
        new(-0.2f, -0.2f, 0.2f), new(0.2f, -0.2f, 0.2f), new(-0.2f, 0.2f, 0.2f), new(0.2f, 0.2f, 0.2f),
    ];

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
        // Room for every other car of a fight, so cars coming into range allocate nothing mid-fight.
        carsInsideArea.EnsureCapacity(8);
        controller = GetComponent<CarController>();
        SetProperties(false);
        CarSetupCheck.Report(this);
        PrepareTexts();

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
        if (other.CompareTag(BodyTag) && BodyOwner(other) is { } car && currentHarpoon.IsAlive() && !HoldsFire())
        {
            currentHarpoon.ThrowGrapple(FocusedTarget(car));
        }
    }

    // The player's car fights while the player drives it: parked, with the finger lifted, it throws nothing, so a
    // fight is not won by leaving the game alone.
    private bool HoldsFire() => isPlayer && controller.IsAlive() && !controller!.IsDriven && !controller.isLevelEnd;

    // A computer car throws at the enemy it chases whenever that one is inside its range too, instead of at whichever
    // car the range reports first: cars that gang up on one car hit that car, not each other.
    private Car FocusedTarget(Car reported)
    {
        if (isPlayer || !controller.IsAlive() || controller!.targetCar is not { } chased || chased == reported || !chased.IsAlive()
            || chased.isExploded || !carsInsideArea.Contains(chased))
        {
            return reported;
        }

        return chased;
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
            shrinkBarAfterFill ??= ShrinkBar;
            barFillGetter ??= BarFill;
            barFillSetter ??= SetBarFill;
            tweens.To(healthProgress, barFillGetter, barFillSetter, health / startHealth, 0.1f)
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
            hpText.Content = HpText(health);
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
            label.Content = CachedText(minusTexts, MathF.Abs(value), "-", "");
            ApplyFontMaterial(label, whiteOutlineFontMat);
            label.Color = infoTextMinusColor;
        }
        else
        {
            label.Content = CachedText(plusTexts, value, "+", "");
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
    /// The car leaves the fight: its ranking row is filled, the player is paid and the fight ends when it is the
    /// player's car, it leaves the roster (the last car left takes first place), and its wreck is scattered.
    /// </summary>
    public void OnExplode()
    {
        if (isExploded)
        {
            return;
        }

        var carManager = CarManager.Instance;
        if (carManager is not null)
        {
            foreach (var car in carManager.cars)
            {
                car.carsInsideArea.Remove(this);
            }
        }

        isExploded = true;
        if (explosionFX.IsAlive())
        {
            explosionFX!.Play();
            explosionFX.Transform.SetParent(null, worldPositionStays: true);
            Destroy(explosionFX.SceneObject, 3f);
        }

        var rosterSize = carManager?.cars.Count ?? 1;
        var row = FillRankingRow(rosterSize);
        if (isPlayer)
        {
            GameManager.Instance?.StartLevelEnd();
            var money = row?.money ?? 0;
            MoneyManager.Instance?.SetMoney(money);
            HideIndicators(carManager);
            SetMoneyToAddText(money);
            LevelManager.Instance?.IncreaseLevel();
            if (radiusProjector.IsAlive())
            {
                radiusProjector!.SceneObject.SetActive(false);
            }
        }

        if (exploderCar.IsAlive() && exploderCar.isPlayer)
        {
            exploderCar.SpawnUpgradedCar(Transform.Position);
        }

        if (carManager is not null)
        {
            carManager.cars.Remove(this);
            WithdrawHeldBackCars(carManager);
            UIManager.Instance?.SetLeftCarsCountText(carManager.cars.Count - 1);
            if (carManager.cars.Count == 1)
            {
                carManager.cars[0].OnExplodeAllCars();
            }
        }

        CameraManager.Instance?.ShakeCam();
        if (GetComponent<CarController>() is { } controller)
        {
            controller.OnExplode();
        }

        if (GetComponent<TargetIndicator>() is { } indicator)
        {
            indicator.displaySprite = false;
        }

        if (bodyCollider.IsAlive())
        {
            Destroy(bodyCollider!.SceneObject);
        }

        if (GetComponent<CapsuleCollider>() is { } range)
        {
            range.Enabled = false;
            Destroy(range);
        }

        if (GetComponent<BoxCollider>() is { } box)
        {
            Destroy(box);
        }

        SceneObject.Layer = 0;
        DestroyCar();
        RemoveHarpoonAndBar();
        Destroy(this);
    }

    /// <summary>The last car left takes first place and stops; when it is the player's, the fight is won.</summary>
    public void OnExplodeAllCars() => StartRoutine(LastCarLeft());

    /// <summary>Flings this car's pieces off, blackened, and hands them to the killer to shrink away.</summary>
    public void DestroyCar()
    {
        var killer = exploderCar.IsAlive() ? exploderCar! : this;
        killer.destroyedCarCarParts.Clear();
        var impulse = new Vector3(Transform.LocalPosition.X, 5f, 0f);
        foreach (var piece in destroyParts)
        {
            if (!piece.IsAlive())
            {
                break;
            }

            var pieceBody = piece.SceneObject.GetComponent<Rigidbody>() ?? piece.SceneObject.AddComponent<Rigidbody>();
            pieceBody.AddForce(impulse, ForceMode.Impulse);
            if (piece.SceneObject.GetComponent<ConvexMeshCollider>() is { } meshCollider)
            {
                meshCollider.isTrigger = false;
            }
            else
            {
                AddConvexCollider(piece.SceneObject);
            }

            Blacken(piece.SceneObject.GetComponent<MeshRenderer>());
            piece.SetParent(null, worldPositionStays: true);
            killer.destroyedCarCarParts.Add(piece);
        }

        killer.MoveDestroyedParts();
    }

    /// <summary>Shrinks the scattered pieces in <see cref="destroyedCarCarParts"/> away after 3 to 5 seconds.</summary>
    public void MoveDestroyedParts()
    {
        foreach (var piece in destroyedCarCarParts)
        {
            if (!piece.IsAlive())
            {
                continue;
            }

            var gone = piece.SceneObject;
            piece.TweenScale(Vector3.Zero, 1f)
                .SetDelay(Engine.Random.Range(3f, 5f))
                .OnComplete(() => Destroy(gone));
        }
    }

    /// <summary>Keeps an inactive, untouched copy of <paramref name="rippedPart"/> under <see cref="carPartsParent"/>.</summary>
    public void AddRippedPartToList(CarPart rippedPart)
    {
        var local = rippedPart.Transform;
        var copy = Instantiate(rippedPart, carPartsParent);
        copy.Transform.LocalPosition = local.LocalPosition;
        copy.Transform.LocalRotation = local.LocalRotation;
        copy.Transform.LocalScale = local.LocalScale;
        copy.SceneObject.SetActive(false);
        rippedParts.Add(copy);
    }

    /// <summary>Puts back one kept part worth exactly <paramref name="partHealth"/>, picked at random; none, nothing.</summary>
    public void PutBackTheRippedPart(float partHealth)
    {
        sameWorthParts.Clear();
        foreach (var kept in rippedParts)
        {
            if (kept.IsAlive() && kept.healthAmount == partHealth)
            {
                sameWorthParts.Add(kept);
            }
        }

        if (sameWorthParts.Count == 0)
        {
            return;
        }

        var part = sameWorthParts.RandomItem();
        sameWorthParts.Clear();
        rippedParts.Remove(part);
        part.SceneObject.SetActive(true);
        part.Transform.LocalScale = Vector3.One;
        part.Transform.PunchScale(new Vector3(0.7f), 0.5f, 10, 1f).SetEase(Ease.OutElastic);
        if (smokeExplosionFX.IsAlive())
        {
            smokeExplosionFX!.Transform.Position = part.grabPoint.IsAlive() ? part.grabPoint!.Position : part.Transform.Position;
            smokeExplosionFX.Play();
        }
    }

    private async Routine LastCarLeft()
    {
        FillRankingRow(CarManager.Instance?.cars.Count ?? 1);
        GetComponent<CarController>()?.StopCar();
        if (isPlayer)
        {
            var firstRankMoney = ScoreBoard.Instance?.firstRankMoney ?? 0;
            MoneyManager.Instance?.SetMoney(firstRankMoney);
            turnObj?.SceneObject.SetActive(true);
            SetMoneyToAddText(firstRankMoney);
            LevelManager.Instance?.IncreaseLevel();
            if (radiusProjector.IsAlive())
            {
                radiusProjector!.Enabled = false;
            }
        }

        BarHolder()?.SceneObject.SetActive(false);
        if (!isPlayer)
        {
            return;
        }

        GameManager.Instance?.StartLevelEnd();
        CameraManager.Instance?.ChangeTargets(CamTypes.Standart);
        await Wait.Seconds(1f);
        CameraManager.Instance?.ChangeTargets(CamTypes.LevelEndPlayerWin);
        foreach (var confetti in confettiFXs)
        {
            if (confetti.IsAlive())
            {
                confetti.SceneObject.SetActive(true);
            }
        }
    }

    // The row of the place this car finished at: the roster's size when it leaves, itself included.
    private ScoreTab? FillRankingRow(int rank)
    {
        var board = ScoreBoard.Instance;
        if (board is null)
        {
            Engine.Log.Error($"Car {Name}: no ScoreBoard in the scene; place {rank} is not recorded");
            return null;
        }

        return board.FillRank(rank, isPlayer);
    }

    // A car held back from the fight (its container inactive) that has not come back when one fighting car is
    // left would keep the fight from ever ending: it leaves the roster now, taking the lowest place still open.
    private void WithdrawHeldBackCars(CarManager carManager)
    {
        var fighting = 0;
        foreach (var car in carManager.cars)
        {
            if (car.SceneObject.ActiveInHierarchy)
            {
                fighting++;
            }
        }

        if (fighting > 1)
        {
            return;
        }

        for (var i = carManager.cars.Count - 1; i >= 0 && carManager.cars.Count > 1; i--)
        {
            var car = carManager.cars[i];
            if (car.SceneObject.ActiveInHierarchy)
            {
                continue;
            }

            Engine.Log.Info($"Car {car.Name}: held back and never returned; it leaves the fight at place {carManager.cars.Count}");
            car.FillRankingRow(carManager.cars.Count);
            car.isExploded = true;
            carManager.cars.RemoveAt(i);
        }
    }

    // A car that slipped through the arena's floor or walls falls for ever where no harpoon reaches it, and the
    // fight could never end: it loses all its health, with no killer.
    private void LeaveIfFallenOut()
    {
        if (isExploded || Transform.Position.Y >= FallenOutHeight)
        {
            return;
        }

        Engine.Log.Info($"Car {Name}: fell out of the arena; it leaves the fight");
        SetHealth(-MathF.Max(health, 1f), null);
    }

    private static void HideIndicators(CarManager? carManager)
    {
        if (carManager is null)
        {
            return;
        }

        foreach (var car in carManager.cars)
        {
            if (car.GetComponent<TargetIndicator>() is { } indicator)
            {
                indicator.displaySprite = false;
            }
        }
    }

    private static void SetMoneyToAddText(int money)
    {
        if (UIManager.Instance?.moneyToAddText is { } label && label.IsAlive())
        {
            label.Content = "$" + money.ToString(CultureInfo.InvariantCulture);
        }
    }

    // The harpoon of the car's level and the health bar go with the car; the wreck itself stays.
    private void RemoveHarpoonAndBar()
    {
        Harpoon? harpoon = null;
        foreach (var candidate in harpoons)
        {
            if (candidate.IsAlive() && candidate.level == harpoonLevel)
            {
                harpoon = candidate;
                break;
            }
        }

        if (BarHolder() is { } holder)
        {
            Destroy(holder.SceneObject);
        }

        if (harpoon is null)
        {
            return;
        }

        if (harpoon.grapple.IsAlive())
        {
            Destroy(harpoon.grapple!.SceneObject);
        }

        if (harpoon.rope.IsAlive() && harpoon.rope!.Transform.Parent is { } ropeHolder)
        {
            Destroy(ropeHolder.SceneObject);
        }

        if (harpoon.Transform.Parent is { } harpoonHolder)
        {
            Destroy(harpoonHolder.SceneObject);
        }
    }

    /// <summary>A convex collider over the object's mesh, or a small box hull when it has none.</summary>
    internal static ConvexMeshCollider AddConvexCollider(SceneObject target)
    {
        var collider = target.AddComponent<ConvexMeshCollider>();
        if (target.GetComponent<MeshRenderer>()?.Mesh is { } mesh && mesh.Vertices.Length >= 4)
        {
            collider.points = mesh.Vertices;
        }
        else
        {
            collider.points = BoxHull;
        }

        return collider;
    }

    /// <summary>
    /// The colour of a wreck piece: charred metal, nearly black but not quite, so the light still shades its faces
    /// (a pure black piece takes no light at all and reads as a hole in the picture).
    /// </summary>
    public static readonly Color CharredColor = new(0.11f, 0.1f, 0.095f, 1f);

    internal static void Blacken(MeshRenderer? renderer)
    {
        if (renderer is null)
        {
            return;
        }

        foreach (var material in renderer.Materials)
        {
            material.Color = CharredColor;
        }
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
            hpText.Content = HpText(health);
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
    // A saved accuracy level is the harpoon level; one with no harpoon (a hand-edited record) would leave the car
    // unarmed for good, so the nearest level a harpoon has is taken instead, the lower one on a tie.
    private int HarpoonLevelNearest(int saved)
    {
        var nearest = saved;
        var distance = int.MaxValue;
        foreach (var harpoon in harpoons)
        {
            if (!harpoon.IsAlive())
            {
                continue;
            }
            var d = Math.Abs((long)harpoon.level - saved);
            if (d < distance || (d == distance && harpoon.level < nearest))
            {
                distance = (int)Math.Min(d, int.MaxValue - 1);
                nearest = harpoon.level;
            }
        }
        if (distance is > 0 and < int.MaxValue)
        {
            Engine.Log.Error($"Car {Name}: no harpoon for the saved accuracy level {saved}; using level {nearest}");
        }
        return distance == int.MaxValue ? saved : nearest;
    }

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
            harpoonLevel = HarpoonLevelNearest(accuracy);
        }

        if (LevelValue(record, shop, UpgradeTypes.Health) is { } maxHealth)
        {
            health = startHealth = maxHealth;
            if (hpText.IsAlive())
            {
                hpText.Content = HpText(health);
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

    private float BarFill() => healthProgress.IsAlive() ? healthProgress!.FillAmount : 0f;

    private void SetBarFill(float value)
    {
        if (healthProgress.IsAlive())
        {
            healthProgress!.FillAmount = value;
        }
    }

    private string HpText(float value) => CachedText(hpTexts, value, "", "HP");

    private static string CachedText(Dictionary<float, string> cache, float value, string prefix, string suffix)
    {
        if (!cache.TryGetValue(value, out var text))
        {
            text = prefix + FormatNumber(value) + suffix;
            cache[value] = text;
        }

        return text;
    }

    // Health moves by the worths of parts (its own lost, others' taken), between 0 and the maximum: every value the
    // bar can show is a multiple of their common step below the maximum, so those texts are made now and a fight
    // makes none. A value off that grid (a fall out of the arena) is made when it comes.
    private void PrepareTexts()
    {
        var allParts = new List<CarPart>();
        FindObjectsOfTypeAll(allParts);
        var step = 0f;
        foreach (var part in allParts)
        {
            var worth = part.healthAmount;
            if (!(worth > 0f) || !float.IsFinite(worth))
            {
                continue;
            }

            CachedText(minusTexts, worth, "-", "");
            CachedText(plusTexts, worth, "+", "");
            step = step == 0f ? worth : CommonStep(step, worth);
        }

        if (!(startHealth > 0f) || !float.IsFinite(startHealth) || step < startHealth / MaxPreparedHealthTexts)
        {
            return;
        }

        // The last part takes all the health left with it: "-N" for any health value too.
        for (var k = 0; k * step <= startHealth; k++)
        {
            var value = startHealth - (k * step);
            CachedText(hpTexts, value, "", "HP");
            CachedText(minusTexts, value, "-", "");
        }

        CachedText(hpTexts, 0f, "", "HP");
    }

    // The largest step both worths are whole multiples of, to a thousandth of the smaller.
    private static float CommonStep(float a, float b)
    {
        var tolerance = MathF.Min(a, b) / 1000f;
        while (b > tolerance)
        {
            (a, b) = (b, a % b);
        }

        return a;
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
