using System.Numerics;
using ScrapHook.Game.Flow;
using ScrapHook.Game.Progression;
using ScrapHook.Platform.Mathematics;
using ScrapHook.Platform.Physics;
using ScrapHook.Platform.Rendering;
using ScrapHook.Platform.Scenes;
using ScrapHook.Platform.Tweening;
using ScrapHook.Platform.UI;
using ScrapHook.Toolkit.Util;

namespace ScrapHook.Game.Cars;

/// <summary>
/// Drives one car on four wheel colliders. A computer car chases a random enemy from the roster at full throttle;
/// the player's car drives toward the steering target while the primary pointer is held and brakes when it is
/// lifted. Steering is the signed angle to the target over 90 degrees, so 90 degrees or more is full lock.
/// </summary>
public sealed class CarController : Behaviour
{
    /// <summary>Height above the ground plane at which the tutorial arrow floats over the player's car.</summary>
    public const float TutorialArrowHeight = 6.3f;

    /// <summary>Below this speed (world units per second) a computer car counts as standing still.</summary>
    public const float StuckSpeed = 1f;

    /// <summary>Seconds a computer car may stand still while it should be driving before it backs out.</summary>
    public const float StuckSeconds = 2f;

    /// <summary>Seconds a computer car may chase with no enemy inside its attack range before it waits.</summary>
    public const float FruitlessChaseSeconds = 10f;

    /// <summary>Seconds a computer car may go without getting <see cref="RecoverDistance"/> away from where it was
    /// (backing out did not free it: wedged behind a prop, sat on a wreck) before it is set back on its wheels.</summary>
    public const float BlockedSeconds = 8f;

    /// <summary>World units a computer car must cover to count as getting somewhere.</summary>
    public const float RecoverDistance = 3f;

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

    /// <summary>Shortest and longest time a computer car backs out or waits; drawn per manoeuvre.</summary>
    public const float ManoeuvreMinSeconds = 1f;
    public const float ManoeuvreMaxSeconds = 3f;

    // One slot per thread, as the running engine is: engines side by side (tests) keep their own player.
    [ThreadStatic]
    private static CarController? instance;

    /// <summary>The player's controller, set at creation when <see cref="isPlayer"/> is already true.</summary>
    public static CarController? Instance => instance;

    public bool isPlayer;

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
    public bool IsDriven => isPlayer && driven;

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
    private readonly List<Car> targetChoices = new();

    [NonCopied]
    private Rigidbody? body;

    [NonCopied]
    private Car? ownCar;

    [NonCopied]
    private float stuckSeconds;

    [NonCopied]
    private float chaseSeconds;

    [NonCopied]
    private float manoeuvreSecondsLeft;

    [NonCopied]
    private float blockedSeconds;

    [NonCopied]
    private float stillSeconds;

    [NonCopied]
    private bool driven;

    [NonCopied]
    private float overturnedSeconds;

    [NonCopied]
    private Vector3 progressAnchor;

    [NonCopied]
    private bool reversing;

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

        var f = forward;
        var lengths = f.Length() * d.Length();
        var angle = lengths < 1e-15f
            ? 0f
            : MathF.Acos(Math.Clamp(Vector3.Dot(f, d) / lengths, -1f, 1f)) * 57.29578f;
        var sign = Vector3.Dot(Vector3.Cross(f, d), Vector3.UnitY) >= 0f ? 1f : -1f;
        return Math.Clamp(sign * angle / 90f, -1f, 1f);
    }

    protected override void Awake()
    {
        if (isPlayer)
        {
            instance = this;
        }
    }

    protected override void Start()
    {
        body = GetComponent<Rigidbody>();
        ownCar = GetComponent<Car>();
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

        if (isPlayer && gameManager.carMoveTarget.IsAlive())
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

    public void OpenTutorialArrow(Transform at)
    {
        arrowTarget = at;
        showArrow = true;
        if (tutorialArrow is null)
        {
            return;
        }

        var position = at.Position;
        arrowTargetLookPos = new Vector3(position.X, tutorialArrow.Transform.Position.Y, position.Z);
        tutorialArrow.SetActive(true);
    }

    public void CloseTurorialArrow()
    {
        showArrow = false;
        tutorialArrow?.SetActive(false);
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

    /// <summary>The wheels fly off, blackened, and shrink away; the wheel colliders and this driver go.</summary>
    public void OnExplode()
    {
        isBreaking = true;
        ThrowWheel(frontLeftWheelTransform);
        ThrowWheel(rearLeftWheelTransform);
        ThrowWheel(frontRightWheeTransform);
        ThrowWheel(rearRightWheelTransform);
        DestroyWheelCollider(rearLeftWheelCollider);
        DestroyWheelCollider(rearRightWheelCollider);
        DestroyWheelCollider(frontLeftWheelCollider);
        DestroyWheelCollider(frontRightWheelCollider);
        Destroy(this);
    }

    private void ThrowWheel(Transform? wheel)
    {
        if (!wheel.IsAlive())
        {
            return;
        }

        var wheelObject = wheel!.SceneObject;
        Car.AddConvexCollider(wheelObject);
        var wheelBody = wheelObject.AddComponent<Rigidbody>();
        wheelBody.AddForce(new Vector3(wheel.LocalPosition.X * 5f, 5f, 0f), ForceMode.Impulse);
        wheel.SetParent(null, worldPositionStays: true);
        wheel.TweenScale(Vector3.Zero, 0.2f)
            .SetDelay(Engine.Random.Range(3f, 5f))
            .OnComplete(() => Destroy(wheelObject));
        Car.Blacken(wheelObject.GetComponent<MeshRenderer>());
    }

    private void DestroyWheelCollider(WheelCollider? wheelCollider)
    {
        if (wheelCollider.IsAlive())
        {
            Destroy(wheelCollider!.SceneObject);
        }
    }

    private void OnLevelStart()
    {
        isBreaking = false;
        motorForce = motorForceOnLevelStart;
    }

    private void OnLevelEnd()
    {
        if (!isPlayer)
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
        if (isPlayer)
        {
            NavigateTowardsWaypoint(carMoveTarget, true);
            return;
        }

        WatchBlocked();
        if (manoeuvreSecondsLeft > 0f)
        {
            Manoeuvre();
            return;
        }

        verticalInput = 1f;
        if (!targetCar.IsAlive())
        {
            PickTarget();
        }

        GoForSittingTarget();
        if (targetCar.IsAlive())
        {
            NavigateTowardsWaypoint(targetCar!.Transform, false);
        }

        WatchProgress();
    }

    // Two ways a fight between computer cars could go on for ever: a car pinned against a wall or another car backs
    // out; a car circling its target at full lock (two cars chasing each other keep the same distance) waits on
    // its brakes, so the other one reaches it. Random lengths keep two cars from doing the same thing in step.
    private void WatchProgress()
    {
        if (motorForce <= 0f || isBreaking || body is null)
        {
            stuckSeconds = 0f;
            chaseSeconds = 0f;
            return;
        }

        var dt = Time.DeltaTime;
        stuckSeconds = body.velocity.LengthSquared() < StuckSpeed * StuckSpeed ? stuckSeconds + dt : 0f;
        chaseSeconds = EnemyInRange() ? 0f : chaseSeconds + dt;
        if (stuckSeconds < StuckSeconds && chaseSeconds < FruitlessChaseSeconds)
        {
            return;
        }

        reversing = stuckSeconds >= StuckSeconds;
        stuckSeconds = 0f;
        chaseSeconds = 0f;
        manoeuvreSecondsLeft = Engine.Random.Range(ManoeuvreMinSeconds, ManoeuvreMaxSeconds);
    }

    private void WatchStill()
    {
        var fighting = GameManager.Instance is not { isLevelStart: false };
        // The player's car counts only while the player lets it brake; a computer car whenever it gets nowhere.
        var still = fighting && body is not null && body.velocity.LengthSquared() < StuckSpeed * StuckSpeed
            && (!isPlayer || isBreaking);
        stillSeconds = still ? stillSeconds + Time.DeltaTime : 0f;
    }

    // A car that stands still is the easiest prey there is (even a slow grapple reaches it), and a car that sits the
    // fight out must not win it by waiting while the others wear each other down: every computer car turns on the
    // nearest sitting car, unless its own target is sitting too.
    private void GoForSittingTarget()
    {
        if (targetCar.IsAlive() && IsSitting(targetCar!))
        {
            return;
        }

        var roster = CarManager.Instance?.cars;
        if (roster is null)
        {
            return;
        }

        var position = Transform.Position;
        Car? nearest = null;
        var best = float.MaxValue;
        foreach (var car in roster)
        {
            if (car == ownCar || !car.IsAlive() || car.IsExploded || !IsSitting(car))
            {
                continue;
            }

            var distance = Vector3.DistanceSquared(car.Transform.Position, position);
            if (distance < best)
            {
                best = distance;
                nearest = car;
            }
        }

        if (nearest is not null)
        {
            targetCar = nearest;
        }
    }

    private static bool IsSitting(Car car) => car.GetComponent<CarController>() is { IsStandingStill: true };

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

    // Backing out frees a car from most spots, but not from all: one that still gets nowhere is set down again.
    private void WatchBlocked()
    {
        var position = Transform.Position;
        if (motorForce <= 0f || Vector3.DistanceSquared(position, progressAnchor) >= RecoverDistance * RecoverDistance)
        {
            progressAnchor = position;
            blockedSeconds = 0f;
            return;
        }

        blockedSeconds += Time.DeltaTime;
        if (blockedSeconds >= BlockedSeconds)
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
        if (!isPlayer)
        {
            targetCar = null;
        }
    }

    // Backing out turns the wheels away from the target, so the nose swings toward it; then the target is picked anew.
    private void Manoeuvre()
    {
        manoeuvreSecondsLeft -= Time.DeltaTime;
        if (reversing)
        {
            verticalInput = -1f;
            horizontalInput = targetCar.IsAlive()
                ? -SteeringValue(Transform.Position, Transform.Forward, targetCar!.Transform.Position)
                : 0f;
        }
        else
        {
            verticalInput = 0f;
        }

        if (manoeuvreSecondsLeft <= 0f)
        {
            manoeuvreSecondsLeft = 0f;
            reversing = false;
            targetCar = null;
        }
    }

    private bool EnemyInRange()
    {
        if (ownCar is null)
        {
            return false;
        }

        foreach (var enemy in ownCar.carsInsideArea)
        {
            if (enemy.IsAlive() && !enemy.IsExploded)
            {
                return true;
            }
        }

        return false;
    }

    private void PickTarget()
    {
        var roster = CarManager.Instance?.cars;
        if (roster is null || roster.Count <= 1)
        {
            return;
        }

        targetChoices.Clear();
        targetChoices.AddRange(roster);
        var own = GetComponent<Car>();
        if (own is not null)
        {
            targetChoices.Remove(own);
        }

        if (targetChoices.Count > 0)
        {
            targetCar = targetChoices.RandomItem();
        }
    }

    private void NavigateTowardsWaypoint(Transform? target, bool controlVertical)
    {
        var position = Transform.Position;
        float h;
        var held = false;
        if (isPlayer)
        {
            h = 0f;
            // Until the fight starts the car waits on its platform: a finger held on the start screen counts as lifted.
            var joystick = PlayerJoystick();
            held = GameManager.Instance is not { isLevelStart: false }
                && (joystick is not null ? joystick.IsHeld : OnScreenJoystick.IsPrimaryPointerHeld(Engine.Input));
            if (held)
            {
                if (target is not null)
                {
                    h = SteeringValue(position, Transform.Forward, target.Position);
                }

                if (GameManager.Instance is { isFpsMode: true } && joystick is not null)
                {
                    h = joystick.Horizontal;
                }
            }
        }
        else
        {
            h = target is null ? 0f : SteeringValue(position, Transform.Forward, target.Position);
        }

        horizontalInput = h;
        driven = held;
        if (!controlVertical)
        {
            return;
        }

        if (held)
        {
            verticalInput = 1f;
            isBreaking = false;
        }
        else
        {
            verticalInput = 0f;
            isBreaking = true;
            if (carMoveTarget is not null)
            {
                carMoveTarget.Position = position;
            }
        }
    }

    private OnScreenJoystick? PlayerJoystick()
    {
        var steering = GameManager.Instance?.carMoveTarget;
        return steering.IsAlive() ? steering!.joystick : null;
    }

    private void HandleMotor()
    {
        var torque = (isPlayer ? playerMotorForce : motorForce) * verticalInput;
        if (frontLeftWheelCollider is not null)
        {
            frontLeftWheelCollider.motorTorque = torque;
        }

        if (frontRightWheelCollider is not null)
        {
            frontRightWheelCollider.motorTorque = torque;
        }

        if (body is not null)
        {
            var cap = isPlayer ? playerMaxSpeed : maxSpeed;
            var velocity = body.velocity;
            var speed = velocity.Length();
            if (speed > cap)
            {
                velocity *= cap / speed;
            }

            body.velocity = velocity;
        }

        ApplyBreaking();
    }

    private void ApplyBreaking()
    {
        var brake = isLevelEnd || isBreaking || IsWaiting ? breakForce : 0f;
        SetBrake(frontLeftWheelCollider, brake);
        SetBrake(frontRightWheelCollider, brake);
        SetBrake(rearLeftWheelCollider, brake);
        SetBrake(rearRightWheelCollider, brake);
    }

    private static void SetBrake(WheelCollider? wheel, float torque)
    {
        if (wheel is not null)
        {
            wheel.brakeTorque = torque;
        }
    }

    private void HandleSteering()
    {
        currentSteerAngle = horizontalInput * (isPlayer ? playerMaxSteerAngle : maxSteerAngle);
        if (frontLeftWheelCollider is not null)
        {
            frontLeftWheelCollider.steerAngle = currentSteerAngle;
        }

        if (frontRightWheelCollider is not null)
        {
            frontRightWheelCollider.steerAngle = currentSteerAngle;
        }
    }

    private void UpdateWheels()
    {
        UpdateSingleWheel(frontLeftWheelCollider, frontLeftWheelTransform);
        UpdateSingleWheel(frontRightWheelCollider, frontRightWheeTransform);
        UpdateSingleWheel(rearRightWheelCollider, rearRightWheelTransform);
        UpdateSingleWheel(rearLeftWheelCollider, rearLeftWheelTransform);
    }

    private static void UpdateSingleWheel(WheelCollider? wheelCollider, Transform? wheelTransform)
    {
        if (wheelCollider is null || wheelTransform is null)
        {
            return;
        }

        wheelCollider.GetWorldPose(out var position, out var rotation);
        wheelTransform.Position = position;
        wheelTransform.Rotation = rotation;
    }

    private void MoveTutorialArrow()
    {
        if (!showArrow || !isPlayer || tutorialArrow is null)
        {
            return;
        }

        var arrow = tutorialArrow.Transform;
        if (arrowTarget.IsAlive())
        {
            if (!tutorialArrow.ActiveSelf)
            {
                tutorialArrow.SetActive(true);
            }

            var target = arrowTarget!.Position;
            arrowTargetLookPos = new Vector3(target.X, arrow.Position.Y, target.Z);
            arrow.LookAt(arrowTargetLookPos, Vector3.UnitY);
            var car = Transform.Position;
            arrow.Position = new Vector3(car.X, TutorialArrowHeight, car.Z);
        }
        else if (tutorialArrow.ActiveSelf)
        {
            tutorialArrow.SetActive(false);
        }
    }
}
