using System.Numerics;
using ScrapHook.Game.Flow;
using ScrapHook.Game.Progression;
using ScrapHook.Platform.Mathematics;
using ScrapHook.Platform.Physics;
using ScrapHook.Platform.Scenes;

namespace ScrapHook.Game.Cars;

/// <summary>
/// Drives one car on four wheel colliders. A computer car chases a random enemy from the roster at full throttle;
/// the player's car drives toward the steering target while the primary pointer is held and brakes when it is
/// lifted. Steering is the signed angle to the target over 90 degrees, so 90 degrees or more is full lock.
/// The computer's pursuit (CarController.Pursuit), the player's input (CarController.PlayerInput) and the wheels
/// (CarController.Wheels) live in the partial files beside this one; this one keeps the shared state, the level
/// start and end, and setting an overturned car back on its wheels.
/// </summary>
public sealed partial class CarController : Behaviour
{
    /// <summary>Below this speed (world units per second) a computer car counts as standing still.</summary>
    public const float StuckSpeed = 1f;

    /// <summary>Seconds any car may lie on its side or roof before it is set back on its wheels.</summary>
    public const float OverturnedSeconds = 2f;

    /// <summary>Below this height of the car's up axis (1 upright, 0 on its side) the car counts as overturned.</summary>
    public const float OverturnedUp = 0.3f;

    /// <summary>How far toward the middle of the arena, and how high above the ground, a car is set back down.</summary>
    public const float RecoverShift = 2.5f;
    public const float RecoverHeight = 1.2f;

    /// <summary>Seconds a car must stand still (below <see cref="StuckSpeed"/>; the player's car braking, with the
    /// finger lifted) during the fight to count as a sitting target: the computer cars turn on it.</summary>
    public const float StillSeconds = 3f;

    // One slot per thread, as the running engine is: engines side by side (tests) keep their own player.
    [ThreadStatic]
    private static CarController? instance;

    /// <summary>The player's controller, set at creation when its car is already the player's.</summary>
    public static CarController? Instance => instance;

    /// <summary>The car this drives is the player's: <see cref="Car.isPlayer"/> of the car on the same object.</summary>
    public bool IsPlayer => ownCar is not null && ownCar.isPlayer;

    /// <summary>The player's steering target; taken from the game manager before the first frame.</summary>
    public Transform? carMoveTarget;

    /// <summary>Speed cap of a computer car, world units per second.</summary>
    public float maxSpeed;

    /// <summary>Speed cap of the player's car, world units per second.</summary>
    public float playerMaxSpeed;

    /// <summary>The enemy a computer car chases.</summary>
    public Car? targetCar;

    /// <summary>Steering input in [-1, 1]; positive steers right.</summary>
    public float horizontalInput;

    /// <summary>Throttle, 0 or 1.</summary>
    public float verticalInput;

    /// <summary>Last steer angle given to the front wheels, degrees.</summary>
    public float currentSteerAngle;

    public bool isBreaking;

    /// <summary>The player's car: the player holds the finger on the stick (or a key or the pad) this frame.</summary>
    public bool IsDriven => IsPlayer && driven;

    /// <summary>The car has stood still for <see cref="StillSeconds"/> or more since the fight started.</summary>
    public bool IsStandingStill => stillSeconds >= StillSeconds;

    /// <summary>A computer car backing out after standing still for <see cref="StuckSeconds"/>.</summary>
    public bool IsBackingOut => manoeuvreSecondsLeft > 0f && reversing;

    /// <summary>A computer car waiting on its brakes after a fruitless chase of <see cref="FruitlessChaseSeconds"/>.</summary>
    public bool IsWaiting => manoeuvreSecondsLeft > 0f && !reversing;

    /// <summary>Motor torque of a computer car at full throttle; 0 before the level starts and after a stop.</summary>
    public float motorForce;

    public float playerMotorForce;

    /// <summary>Brake torque per wheel, shared by both car kinds.</summary>
    public float breakForce;

    public float maxSteerAngle;

    public float playerMaxSteerAngle;

    /// <summary>The authored <see cref="motorForce"/>, restored at level start.</summary>
    public float motorForceOnLevelStart;

    public WheelCollider? frontLeftWheelCollider;
    public WheelCollider? frontRightWheelCollider;
    public WheelCollider? rearLeftWheelCollider;
    public WheelCollider? rearRightWheelCollider;

    public Transform? frontLeftWheelTransform;
    public Transform? frontRightWheeTransform;
    public Transform? rearLeftWheelTransform;
    public Transform? rearRightWheelTransform;

    /// <summary>The player's car has seen the level end: input is frozen and all four wheels brake.</summary>
    public bool isLevelEnd;

    public bool showArrow;

    public Transform? arrowTarget;

    /// <summary>The target's position at the arrow's own height.</summary>
    public Vector3 arrowTargetLookPos;

    public SceneObject? tutorialArrow;

    [NonCopied]
    private Rigidbody? body;

    [NonCopied]
    private Car? ownCar;

    [NonCopied]
    private float stillSeconds;

    [NonCopied]
    private bool driven;

    [NonCopied]
    private float overturnedSeconds;

    [NonCopied]
    private GameManager? subscribedManager;

    [NonCopied]
    private Action? levelStartHandler;

    [NonCopied]
    private Action? levelEndHandler;

    /// <summary>
    /// Steering toward <paramref name="point"/> for a car at <paramref name="position"/> heading along
    /// <paramref name="forward"/>: the signed angle about world up divided by 90, clamped to [-1, 1].
    /// A target to the right is positive; a target exactly behind counts as right.
    /// </summary>
    public static float SteeringValue(Vector3 position, Vector3 forward, Vector3 point)
    {
        var d = point - position;
        var length = d.Length();
        d = length > 1e-5f ? d / length : Vector3.Zero;
        return Math.Clamp(MathX.SignedAngle(forward, d, Vector3.UnitY) / 90f, -1f, 1f);
    }

    protected override void Awake()
    {
        ownCar = GetComponent<Car>();
        if (IsPlayer)
        {
            instance = this;
        }
    }

    protected override void Start()
    {
        body = GetComponent<Rigidbody>();
        var gameManager = GameManager.Instance;
        motorForceOnLevelStart = motorForce;
        if (gameManager is null || !gameManager.isLevelStart)
        {
            motorForce = 0f;
        }

        isBreaking = true;
        if (gameManager is null)
        {
            return;
        }

        if (IsPlayer && gameManager.carMoveTarget.IsAlive())
        {
            carMoveTarget = gameManager.carMoveTarget!.Transform;
        }

        levelStartHandler = OnLevelStart;
        levelEndHandler = OnLevelEnd;
        gameManager.OnLevelStart += levelStartHandler;
        gameManager.OnLevelEnd += levelEndHandler;
        subscribedManager = gameManager;
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }

        if (subscribedManager.IsAlive() && GameManager.Instance == subscribedManager)
        {
            subscribedManager!.OnLevelStart -= levelStartHandler;
            subscribedManager.OnLevelEnd -= levelEndHandler;
        }

        subscribedManager = null;
    }

    protected override void Update()
    {
        GetInput();
        MoveTutorialArrow();
    }

    protected override void FixedUpdate()
    {
        HandleMotor();
        HandleSteering();
        UpdateWheels();
    }

    /// <summary>
    /// Stops the car: every wheel brakes and the motor torque is dropped; during the first lesson the body is also
    /// frozen in place.
    /// </summary>
    public void StopCar()
    {
        if (TutorialManager.Instance is { } tutorials && !tutorials.IsTutorialDone(TutorialManager.LetsStart)
            && GetComponent<Rigidbody>() is { } frozen)
        {
            frozen.isKinematic = true;
        }

        isBreaking = true;
        motorForce = 0f;
    }

    private void OnLevelStart()
    {
        isBreaking = false;
        motorForce = motorForceOnLevelStart;
    }

    private void OnLevelEnd()
    {
        if (!IsPlayer)
        {
            return;
        }

        StopCar();
        isLevelEnd = true;
        carMoveTarget?.SceneObject.SetActive(false);
    }

    private void GetInput()
    {
        if (isLevelEnd)
        {
            return;
        }

        WatchOverturned();
        WatchStill();
        if (IsPlayer)
        {
            DriveFromInput();
            return;
        }

        Pursue();
    }

    private void WatchStill()
    {
        var fighting = GameManager.Instance is not { isLevelStart: false };
        // The player's car counts only while the player lets it brake; a computer car whenever it gets nowhere.
        var still = fighting && body is not null && body.velocity.LengthSquared() < StuckSpeed * StuckSpeed
            && (!IsPlayer || isBreaking);
        stillSeconds = still ? stillSeconds + Time.DeltaTime : 0f;
    }

    // A car on its side or roof has no wheel on the ground and could never drive again.
    private void WatchOverturned()
    {
        var fighting = GameManager.Instance is not { isLevelStart: false };
        overturnedSeconds = fighting && Transform.Up.Y < OverturnedUp ? overturnedSeconds + Time.DeltaTime : 0f;
        if (overturnedSeconds >= OverturnedSeconds)
        {
            Recover();
        }
    }

    /// <summary>
    /// Sets the car back on its wheels: lifted a little, moved a little toward the middle of the arena (the world
    /// origin), turned level along its heading and stopped; a computer car then picks its target anew.
    /// </summary>
    public void Recover()
    {
        var position = Transform.Position;
        var toMiddle = new Vector3(-position.X, 0f, -position.Z);
        var distance = toMiddle.Length();
        if (distance > 1e-3f)
        {
            position += toMiddle / distance * MathF.Min(RecoverShift, distance);
        }

        var heading = Transform.Forward;
        heading.Y = 0f;
        if (heading.LengthSquared() < 1e-6f)
        {
            heading = distance > 1e-3f ? toMiddle : Vector3.UnitZ;
        }

        Transform.Position = new Vector3(position.X, RecoverHeight, position.Z);
        Transform.Rotation = MathX.LookRotation(Vector3.Normalize(heading));
        if (body is not null)
        {
            body.velocity = Vector3.Zero;
            body.angularVelocity = Vector3.Zero;
        }

        progressAnchor = Transform.Position;
        blockedSeconds = 0f;
        overturnedSeconds = 0f;
        stuckSeconds = 0f;
        chaseSeconds = 0f;
        manoeuvreSecondsLeft = 0f;
        reversing = false;
        if (!IsPlayer)
        {
            targetCar = null;
        }
    }
}
