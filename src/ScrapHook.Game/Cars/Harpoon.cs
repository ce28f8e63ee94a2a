using System.Numerics;
using ScrapHook.Game.Presentation;
using ScrapHook.Game.Progression;
using ScrapHook.Platform.Mathematics;
using ScrapHook.Platform.Physics;
using ScrapHook.Platform.Rendering;
using ScrapHook.Platform.Routines;
using ScrapHook.Platform.Scenes;
using ScrapHook.Platform.Tweening;
using ScrapHook.Toolkit.Util;

namespace ScrapHook.Game.Cars;

/// <summary>
/// A harpoon launcher of one harpoon level. It throws its grapple at the nearest part of an enemy car and flies it
/// on a velocity set every physics step. A part touched on the way out is ripped off and dragged to the thrower's
/// part destroyer, where the thrower heals and gets one of its own lost parts back; a throw that touches nothing
/// within <see cref="MissSeconds"/> flies home. The grapple's speed in world units per second is
/// <see cref="throwSpeed"/> times the physics step.
/// </summary>
public class Harpoon : Behaviour
{
    /// <summary>Seconds an outward flight may last before it counts as missed (not during the first lesson).</summary>
    public const float MissSeconds = 1.5f;

    public const float ReturnArrivalDistance = 3f;
    public const float DestroyerArrivalDistance = 2f;

    /// <summary>Stretch compliance of the rope during an outward flight, and what it stiffens to while dragging.</summary>
    public const float ThrowCompliance = 0.01f;
    public const float DragCompliance = 0.002f;

    /// <summary>The clip of the "missed" label.</summary>
    public const string MissedClip = "harpoonmissed";

    public GrappleMoveState grappleMoveState = GrappleMoveState.MovingToCarPart;
    public int level;
    public Transform? grapple;
    public Transform? grappleIdlePoint;
    public Transform? harpoonHead;
    public Car? car;
    public Rigidbody? grappleRgd;

    /// <summary>Chance in percent, [0, 100], that a throw flies at <see cref="succesThrowSpeed"/>.</summary>
    public float accuracy;

    public float succesThrowSpeed;
    public float failThrowSpeed;
    public bool canMoveGrapple;
    public bool canThrowGrapple = true;
    public Transform? targetMovePoint;
    public float throwSpeed;
    public CarPart? rippedCarPart;
    public Rope? rope;
    public float movingTimer;
    public List<AttachmentProperties> attachmentProperties = new();

    /// <summary>
    /// Share of a ripped part's worth that the thrower regains at its part destroyer: 1 regains all of it. Below 1
    /// every rip costs the fight some health, so two cars trading rips cannot heal each other's damage for ever.
    /// </summary>
    public float healShare = 1f;

    [NonCopied]
    private Action<float>? setCompliance;

    protected override void Awake()
    {
        // The tweens' delegates are made with the harpoon, so its first rip and first put-back make none.
        setCompliance = SetRopeCompliance;
        sparksAngleGetter = SparksAngle;
        sparksAngleSetter = SetSparksAngle;
        grappleRgd = grapple?.SceneObject.GetComponent<Rigidbody>();
        var container = Transform.Parent?.Parent;
        car = container is { ChildCount: > 0 } ? container.GetChild(0).SceneObject.GetComponent<Car>() : null;
    }

    protected override void OnEnable()
    {
        foreach (var attachment in attachmentProperties)
        {
            attachment.particleAttachment?.SetTarget(attachment.target);
        }
    }

    protected override void FixedUpdate()
    {
        MoveGrapple();
        if (harpoonHead.IsAlive() && grapple.IsAlive())
        {
            harpoonHead!.LookAt(grapple!.Position - new Vector3(0f, 0.2f, 0f), Vector3.UnitY);
        }
    }

    /// <summary>
    /// Throws at the part of <paramref name="targetCar"/> nearest to the harpoon; ignored unless the grapple is ready.
    /// A car with no parts left is no target: the harpoon stays ready.
    /// </summary>
    public void ThrowGrapple(Car targetCar)
    {
        if (!canThrowGrapple || !targetCar.IsAlive() || targetCar.parts.Count == 0 || !grapple.IsAlive())
        {
            return;
        }

        if (car.IsAlive() && car!.isPlayer && CameraManager.Instance is { } cameraRig)
        {
            cameraRig.zoomOut = true;
        }

        canMoveGrapple = true;
        canThrowGrapple = false;
        movingTimer = 0f;
        if (grappleRgd is not null)
        {
            grappleRgd.isKinematic = false;
        }

        if (rope is not null)
        {
            rope.stretchCompliance = ThrowCompliance;
        }

        grapple!.SetParent(null, worldPositionStays: true);
        grappleMoveState = GrappleMoveState.MovingToCarPart;

        var origin = Transform.Position;
        var nearest = targetCar.parts.RandomItem();
        var nearestDistance = Vector3.Distance(nearest.Transform.Position, origin);
        foreach (var part in targetCar.parts)
        {
            var distance = Vector3.Distance(part.Transform.Position, origin);
            if (distance < nearestDistance)
            {
                nearest = part;
                nearestDistance = distance;
            }
        }

        targetMovePoint = nearest.Transform;
        grapple.LookAt(targetMovePoint.Position, Vector3.UnitY);

        if (LetsStartDone())
        {
            var roll = Engine.Random.Range(0f, 100f);
            throwSpeed = roll > accuracy ? failThrowSpeed : succesThrowSpeed;
        }
        else
        {
            throwSpeed = failThrowSpeed;
        }

        CarManager.Report(FightMoment.HarpoonThrown, car, origin);
    }

    /// <summary>A car part touched the grapple on its outward flight: rip it off and drag it home.</summary>
    public void OnCarPartRipped(CarPart part)
    {
        if (rippedCarPart is not null || !part.IsAlive() || part.car == car || !grapple.IsAlive())
        {
            return;
        }

        rippedCarPart = part;
        if (grappleRgd is not null)
        {
            grappleRgd.velocity = Vector3.Zero;
        }

        if (part.grabPoint.IsAlive())
        {
            grapple!.Position = part.grabPoint!.Position;
            grapple.Rotation = part.grabPoint.Rotation;
        }

        part.OnRipped(grapple!, car);
        CarManager.Report(FightMoment.PartRipped, car, grapple!.Position);
        MoveBackTheGrapple(GrappleMoveState.MovingToPartDestroyer, succesThrowSpeed * 1.6f);

        if (rope is not null && rope.stretchCompliance > DragCompliance)
        {
            Engine.Tweens.Value(rope.stretchCompliance, DragCompliance, 0.5f, setCompliance!).SetDelay(0.2f).SetTarget(rope);
        }
    }

    /// <summary>Starts a flight to the part destroyer or to the idle point at <paramref name="thrwSpd"/>.</summary>
    public void MoveBackTheGrapple(GrappleMoveState moveState, float thrwSpd)
    {
        if (grappleRgd is not null)
        {
            grappleRgd.velocity = Vector3.Zero;
            grappleRgd.angularVelocity = Vector3.Zero;
        }

        throwSpeed = thrwSpd;
        if (car.IsAlive() && car!.isPlayer && CameraManager.Instance is { } cameraRig)
        {
            cameraRig.zoomOut = false;
        }

        targetMovePoint = moveState == GrappleMoveState.MovingToPartDestroyer
            ? car?.carPartDestroyerPoint
            : grappleIdlePoint;
        grappleMoveState = moveState;
        canMoveGrapple = true;
    }

    /// <summary>One physics step of a flight.</summary>
    public void MoveGrapple()
    {
        if (!canMoveGrapple || !grapple.IsAlive())
        {
            return;
        }

        if (!targetMovePoint.IsAlive())
        {
            MoveBackTheGrapple(GrappleMoveState.MovingToStartPos, succesThrowSpeed);
            return;
        }

        var isPlayer = car.IsAlive() && car!.isPlayer;
        if (isPlayer)
        {
            var tutorials = TutorialManager.Instance;
            if (!LetsStartDone())
            {
                // The thrower's own controller: after an upgrade the static player controller is the replaced car's.
                car!.GetComponent<CarController>()?.StopCar();
                TutorialZoom();
            }

            tutorials?.CloseTutorial(TutorialManager.LaunchHarpoon);
            tutorials?.OpenTutorial(TutorialManager.LetsStart, true);
        }

        var step = Time.FixedDeltaTime;
        var toTarget = targetMovePoint!.Position - grapple!.Position;
        var distance = toTarget.Length();
        var direction = distance > 1e-5f ? toTarget / distance : Vector3.Zero;
        if (grappleRgd is not null)
        {
            grappleRgd.velocity = direction * (throwSpeed * step);
        }

        movingTimer += step;

        if (grappleMoveState == GrappleMoveState.MovingToStartPos && distance <= ReturnArrivalDistance)
        {
            OnReachedStartPos();
            movingTimer = 0f;
            return;
        }

        if (grappleMoveState == GrappleMoveState.MovingToPartDestroyer && distance <= DestroyerArrivalDistance)
        {
            OnReachedPartDestroyer();
            movingTimer = 0f;
            return;
        }

        if (movingTimer >= MissSeconds && grappleMoveState == GrappleMoveState.MovingToCarPart && LetsStartDone())
        {
            MoveBackTheGrapple(GrappleMoveState.MovingToStartPos, succesThrowSpeed * 2f);
            if (isPlayer && car!.harpoonMissedText.IsAlive()
                && car.harpoonMissedText!.GetComponent<Animation>() is { } clipPlayer)
            {
                clipPlayer.Play(MissedClip);
            }

            movingTimer = 0f;
        }
    }

    /// <summary>Starts the routine at the part destroyer and returns at once.</summary>
    public void OnReachedPartDestroyer() => StartRoutine(ReachedPartDestroyer());

    /// <summary>Starts the routine at the idle point and returns at once.</summary>
    public void OnReachedStartPos() => StartRoutine(ReachedStartPos());

    private async Routine ReachedPartDestroyer()
    {
        if (grapple.IsAlive())
        {
            grapple!.SetParent(null, worldPositionStays: true);
            MoveBackTheGrapple(GrappleMoveState.MovingToStartPos, succesThrowSpeed);
            if (grappleRgd.IsAlive())
            {
                grappleRgd!.useGravity = true;
                grappleRgd.isKinematic = false;
            }
        }

        var part = rippedCarPart;
        if (part.IsAlive() && car.IsAlive())
        {
            part!.Transform.SetParent(car!.Transform, worldPositionStays: true);
            if (part.GetComponent<Outline>() is { } outline)
            {
                Destroy(outline);
            }

            part.Transform.TweenLocalPosition(Vector3.Zero, 0.5f);
            part.Transform.TweenScale(part.Transform.LocalScale * 0.1f, 0.5f);
        }

        await Wait.Seconds(0.3f);
        if (part.IsAlive() && car.IsAlive())
        {
            car!.SetHealth(part!.healthAmount * healShare, null);
        }

        PlayDestroyerFX();
        if (part.IsAlive() && car.IsAlive())
        {
            CarManager.Report(FightMoment.PartPutBack, car, car!.carPartDestroyerPoint.IsAlive() ? car.carPartDestroyerPoint!.Position : car.Transform.Position);
        }

        await Wait.Seconds(0.3f);
        if (rippedCarPart.IsAlive())
        {
            if (car.IsAlive())
            {
                car!.PutBackTheRippedPart(rippedCarPart!.healthAmount);
            }

            Destroy(rippedCarPart!.SceneObject);
        }

        rippedCarPart = null;
        await Wait.Seconds(0.3f);
        if (car.IsAlive() && car!.destroyerFX.IsAlive())
        {
            car.destroyerFX!.Stop();
        }
    }

    private async Routine ReachedStartPos()
    {
        canMoveGrapple = false;
        if (grapple.IsAlive())
        {
            grapple!.SetParent(Transform, worldPositionStays: true);
            if (grappleRgd.IsAlive())
            {
                grappleRgd!.useGravity = false;
                grappleRgd.isKinematic = true;
            }

            if (grappleIdlePoint.IsAlive())
            {
                grapple.TweenLocalPosition(grappleIdlePoint!.LocalPosition, 0.2f);
            }

            grapple.TweenLocalRotation(Quaternion.Identity, 0.2f);
        }

        await Wait.Seconds(0.2f);
        canThrowGrapple = true;
    }

    private void PlayDestroyerFX()
    {
        if (!car.IsAlive() || !car!.destroyerFX.IsAlive())
        {
            return;
        }

        var fx = car.destroyerFX!;
        fx.Play();
        var euler = fx.Transform.LocalEulerAngles;
        fx.Transform.LocalEulerAngles = new Vector3(0f, euler.Y, euler.Z);
        fx.Transform.TweenLocalRotation(new Vector3(-60f, euler.Y, euler.Z), 0.6f);
        if (fx.Transform.ChildCount > 2 && fx.Transform.GetChild(2).SceneObject.GetComponent<ParticleSystem>() is { } sparks)
        {
            sparks.ShapeAngle = 15f;
            destroyerSparks = sparks;
            Engine.Tweens.To(sparks, sparksAngleGetter!, sparksAngleSetter!, 60f, 0.5f);
        }
    }

    // The spark cone of this car's part destroyer, opened by delegates made in Awake: a rip makes no closure.
    [NonCopied]
    private ParticleSystem? destroyerSparks;

    [NonCopied]
    private Func<float>? sparksAngleGetter;

    [NonCopied]
    private Action<float>? sparksAngleSetter;

    private float SparksAngle() => destroyerSparks.IsAlive() ? destroyerSparks!.ShapeAngle : 0f;

    private void SetSparksAngle(float value)
    {
        if (destroyerSparks.IsAlive())
        {
            destroyerSparks!.ShapeAngle = value;
        }
    }

    // The first lesson frames the harpoon closely, and that framing stays the fight framing for the rest of the level.
    private static void TutorialZoom()
    {
        if (CameraManager.Instance is not { } cameraRig)
        {
            return;
        }

        cameraRig.ChangeTargets(CamTypes.TutorialZoomCam);
        CamSettings? standart = null;
        CamSettings? zoom = null;
        foreach (var row in cameraRig.camSettings)
        {
            if (standart is null && row.camType == CamTypes.Standart)
            {
                standart = row;
            }
            else if (zoom is null && row.camType == CamTypes.TutorialZoomCam)
            {
                zoom = row;
            }
        }

        if (standart is not null && zoom is not null)
        {
            standart.offset = zoom.offset;
            standart.constantRotation = zoom.constantRotation;
        }
    }

    private void SetRopeCompliance(float value)
    {
        if (rope.IsAlive())
        {
            rope!.stretchCompliance = value;
        }
    }

    // A scene without a tutorial manager runs no lesson.
    private static bool LetsStartDone() =>
        TutorialManager.Instance is not { } tutorials || tutorials.IsTutorialDone(TutorialManager.LetsStart);
}
