using System.Numerics;
using ScrapHook.Game.Flow;
using ScrapHook.Game.Presentation;
using ScrapHook.Platform.Physics;
using ScrapHook.Platform.Routines;
using ScrapHook.Platform.Scenes;
using ScrapHook.Platform.Timing;
using ScrapHook.Platform.Tweening;

namespace ScrapHook.Game.Cars;

/// <summary>
/// The player's car after a kill: five trails fly from the wreck, and the car is swapped for the next stage named
/// by <see cref="upgradedCar"/>, which takes over its place, motion, camera framings and steering target. The
/// first upgrade ever is shown in a slow-motion close-up.
/// </summary>
public sealed partial class Car
{
    /// <summary>Stored once the first upgrade close-up has been shown; only its presence counts.</summary>
    public const string UpgradeCamZoomKey = "UpgradeCamZoom";

    public const int UpgradeTrailCount = 5;
    public const float UpgradeTrailSeconds = 0.2f;
    public const float SwapDelaySeconds = 0.3f;
    public const float UpgradeZoomTimeScale = 0.5f;
    public const float UpgradeZoomSeconds = 0.5f;

    // Set once the first-upgrade slow motion has been handed to the routine that ends it.
    private bool upgradeZoomHandedOver;

    /// <summary>Starts the swap for the kill of a car at <paramref name="upgradeFxStartPos"/> and returns at once.</summary>
    public void SpawnUpgradedCar(Vector3 upgradeFxStartPos) => StartRoutine(UpgradeAfterKill(upgradeFxStartPos));

    /// <summary>Starts a slow-motion close-up of the player's car and returns at once.</summary>
    public void ZoomCamOnUpgrade() => StartRoutine(ZoomOnUpgrade());

    private async Routine UpgradeAfterKill(Vector3 upgradeFxStartPos)
    {
        await Wait.EndOfFrame;
        // A kill that ended the fight brings no new car; nor does a second kill before this swap.
        if (upgradedCarSpawned || !isPlayer || GameManager.Instance is { isLevelEnd: true } || upgradedCar is null)
        {
            return;
        }

        if (!upgradedCar.IsAlive())
        {
            Engine.Log.Error($"Car {Name}: the upgraded car template is gone; the car stays as it is");
            return;
        }

        upgradedCarSpawned = true;
        var firstTime = !Engine.Prefs.HasKey(UpgradeCamZoomKey);
        if (firstTime)
        {
            CameraManager.Instance?.ChangeTargets(CamTypes.CarZoomCam);
            Time.TimeScale = UpgradeZoomTimeScale;

            // This routine dies with the car: if it is destroyed or explodes before the swap, a routine owned by
            // the scene still ends the slow motion.
            Component guardOwner = GameManager.Instance is { } manager ? manager : CameraManager.Instance is { } rig ? rig : this;
            _ = guardOwner.StartRoutine(EndSlowMotionIfSwapStopped(this, Time));
        }

        if (upgradeTrailFx.IsAlive())
        {
            var carPosition = Transform.Position;
            for (var i = 0; i < UpgradeTrailCount; i++)
            {
                var end = new Vector3(
                    Engine.Random.Range(carPosition.X - 5f, carPosition.X + 5f),
                    3f,
                    Engine.Random.Range(carPosition.Z - 4f, carPosition.Z + 4f));
                LaunchUpgradeTrail(upgradeFxStartPos, end);
            }
        }

        await Wait.Seconds(SwapDelaySeconds);
        var newCar = SwapForUpgradedCar();
        if (newCar is not null)
        {
            CarManager.Report(FightMoment.CarUpgraded, newCar, newCar.Transform.Position);
        }

        if (newCar is null || !firstTime)
        {
            return;
        }

        upgradeZoomHandedOver = true;

        // The old car is gone with its container; the rest of the close-up belongs to the scene.
        Component owner = GameManager.Instance is { } gameManager ? gameManager : newCar;
        _ = owner.StartRoutine(newCar.EndFirstUpgradeZoom());
    }

    private void LaunchUpgradeTrail(Vector3 start, Vector3 end)
    {
        var trail = TakePreparedEffect(preparedTrails, null) ?? Instantiate(upgradeTrailFx!);
        var trailTransform = trail.Transform;
        trailTransform.Position = start;
        trailTransform.Rotation = Quaternion.Identity;
        trail.Play();

        Span<Vector3> path =
        [
            start,
            new Vector3(start.X + ((end.X - start.X) * 0.5f), 10f, start.Z + ((end.Z - start.Z) * 0.5f)),
            end,
        ];
        var trailObject = trail.SceneObject;
        trailTransform.TweenPath(path, UpgradeTrailSeconds, 10).OnComplete(DestroyTrailSoon, trailObject);
    }

    private static readonly Action<object> DestroyTrailSoon = DestroyTrail;

    private static void DestroyTrail(object trail)
    {
        var gone = (SceneObject)trail;
        gone.Engine.Destroy(gone, 1f);
    }

    // The trails and the burst of this car's swap, copied when the car is set up (each wakes once and takes its
    // particle buffer, then waits in a holder switched off), so the swap copies no effects: a copy leaves the holder
    // for where a copy made at the swap went (the scene's last root, or last under the new stage), with the
    // template's own local pose, and is switched on there.
    [NonCopied]
    private SceneObject? preparedEffects;

    [NonCopied]
    private readonly List<Platform.Rendering.ParticleSystem> preparedTrails = new();

    [NonCopied]
    private readonly List<Platform.Rendering.ParticleSystem> preparedBursts = new();

    private void PrepareUpgradeEffects()
    {
        if (preparedEffects is not null || !upgradedCar.IsAlive())
        {
            return;
        }

        preparedEffects = new SceneObject(Engine, Name + " upgrade effects");
        for (var i = 0; upgradeTrailFx.IsAlive() && i < UpgradeTrailCount; i++)
        {
            preparedTrails.Add(Instantiate(upgradeTrailFx!, preparedEffects.Transform));
        }

        if (upgradeFX.IsAlive())
        {
            preparedBursts.Add(Instantiate(upgradeFX!, preparedEffects.Transform));
        }

        preparedEffects.SetActive(false);
    }

    private static Platform.Rendering.ParticleSystem? TakePreparedEffect(List<Platform.Rendering.ParticleSystem> prepared, Transform? parent)
    {
        while (prepared.Count > 0)
        {
            var effect = prepared[^1];
            prepared.RemoveAt(prepared.Count - 1);
            if (effect.IsAlive())
            {
                effect.Transform.SetParent(parent, worldPositionStays: false);
                return effect;
            }
        }

        return null;
    }

    // Builds the next stage where this car is, hands it this car's motion, framings and steering target, and
    // removes this car with its container. Null when the template holds no car.
    private Car? SwapForUpgradedCar()
    {
        var container = Transform.Parent;
        SceneObject copy;
        if (preparedUpgrade.IsAlive())
        {
            // Where a copy made now would go: under the container's parent, last, at the origin.
            copy = preparedUpgrade!;
            preparedUpgrade = null;
            copy.Transform.SetParent(container?.Parent, worldPositionStays: false);
            copy.Transform.SetAsLastSibling();
            copy.Transform.Position = Vector3.Zero;
            copy.Transform.Rotation = Quaternion.Identity;
        }
        else
        {
            copy = Instantiate(upgradedCar!.SceneObject, Vector3.Zero, Quaternion.Identity, container?.Parent);
        }

        if (!copy.ActiveSelf)
        {
            copy.SetActive(true);
        }

        var newCar = copy.Transform.ChildCount > 0 ? copy.Transform.GetChild(0).SceneObject.GetComponent<Car>() : null;
        if (newCar is null)
        {
            Engine.Log.Error($"Car {Name}: the upgraded car template {copy.Name} has no car on its first child; the car stays as it is");
            Destroy(copy);
            return null;
        }

        if (GetComponent<Rigidbody>() is { } oldBody && newCar.GetComponent<Rigidbody>() is { } newBody)
        {
            newBody.velocity = oldBody.velocity;
            newBody.angularVelocity = oldBody.angularVelocity;
        }

        newCar.greenPlusUpFX?.Play();
        var position = Transform.Position;
        if (smokeExplosionFX.IsAlive())
        {
            var smoke = smokeExplosionFX.Transform;
            smoke.SetParent(null, worldPositionStays: true);
            smoke.Position = new Vector3(position.X, 4f, position.Z);
            smoke.LocalScale = new Vector3(3f);
            smokeExplosionFX.Play();
            Destroy(smokeExplosionFX.SceneObject, 3f);
        }

        newCar.isPlayer = true;

        newCar.Transform.Position = position;
        newCar.Transform.Rotation = Transform.Rotation;

        if (upgradeFX.IsAlive())
        {
            var burstPosition = position + new Vector3(0f, 0.5f, 0f);
            SceneObject burst;
            if (TakePreparedEffect(preparedBursts, copy.Transform) is { } prepared)
            {
                burst = prepared.SceneObject;
                burst.Transform.Position = burstPosition;
                burst.Transform.Rotation = upgradeFX.Transform.Rotation;
            }
            else
            {
                burst = Instantiate(upgradeFX.SceneObject, burstPosition, upgradeFX.Transform.Rotation, copy.Transform);
            }

            burst.GetComponent<Platform.Rendering.ParticleSystem>()?.Play();
            Destroy(burst, 3f);
        }

        var gameManager = GameManager.Instance;
        if (gameManager?.carMoveTarget is { } steeringTarget)
        {
            steeringTarget.player = newCar.Transform;
        }

        RetargetCameraRows(newCar, gameManager is { isFpsMode: true }, container ?? Transform);
        CarManager.Instance?.cars.Remove(this);

        if (radiusProjector.IsAlive())
        {
            Destroy(radiusProjector.SceneObject);
        }

        foreach (var harpoon in harpoons)
        {
            if (harpoon.IsAlive() && harpoon.level == harpoonLevel)
            {
                Destroy(harpoon.grapple?.SceneObject);
                Destroy(harpoon.rope?.Transform.Parent?.SceneObject);
                Destroy(harpoon.Transform.Parent?.SceneObject);
                break;
            }
        }

        Destroy(container is not null ? container.SceneObject : SceneObject);
        return newCar;
    }

    // The later stages, copied when the player's first car is set up (each with its wreck, its kept part copies,
    // its own paint and the first car's texts), so the swap after a kill copies no car. A copy waits inactive at the scene root; an active stage template would wake its
    // copy at once, so such a stage is copied at the swap instead.
    [NonCopied]
    private SceneObject? preparedUpgrade;

    // The effects of a stage copy, which take their particle buffers when the copy is made, not when it wakes.
    [NonCopied]
    private readonly List<Platform.Rendering.ParticleSystem> stageEffects = new();

    private readonly List<Platform.Physics.Collider> stageColliders = new();

    private void PrepareUpgrades()
    {
        PrepareUpgradeEffects();
        var car = this;
        while (car.upgradedCar.IsAlive() && !car.upgradedCar!.SceneObject.ActiveSelf && car.preparedUpgrade is null)
        {
            var copy = Instantiate(car.upgradedCar.SceneObject, Vector3.Zero, Quaternion.Identity);
            var next = copy.Transform.ChildCount > 0 ? copy.Transform.GetChild(0).SceneObject.GetComponent<Car>() : null;
            if (next is null)
            {
                // The swap reports a stage with no car.
                Destroy(copy);
                return;
            }

            car.preparedUpgrade = copy;
            copy.GetComponentsInChildren(stageEffects, includeInactive: true);
            foreach (var effect in stageEffects)
            {
                effect.PrepareBuffer();
            }

            stageEffects.Clear();

            // The stage's colliders make their shapes now, not when its body is built at the swap.
            copy.GetComponentsInChildren(stageColliders, includeInactive: true);
            foreach (var collider in stageColliders)
            {
                collider.PrepareShape();
            }

            stageColliders.Clear();
            next.MakeListRoom();
            next.PrepareWreck();
            next.PrepareSpareParts();
            next.PrepareWreckShapes();
            next.PrepareCharredMaterials();
            next.ShareTextsOf(this);
            next.PrepareUpgradeEffects();
            car = next;
        }
    }

    private static void RetargetCameraRows(Car newCar, bool fpsMode, Transform oldCarRoot)
    {
        if (CameraManager.Instance is not { } cameras)
        {
            return;
        }

        if (FirstRow(cameras, CamTypes.Standart) is { } standard)
        {
            standard.target = fpsMode && newCar.fpsCamRef is not null ? newCar.fpsCamRef : newCar.Transform;
        }

        if (FirstRow(cameras, CamTypes.LevelEndPlayerWin) is { } win && newCar.turnObj is { ChildCount: > 0 } turn)
        {
            win.target = turn.GetChild(0);
        }

        if (FirstRow(cameras, CamTypes.CarZoomCam) is { } zoom)
        {
            zoom.target = newCar.Transform;
        }

        // Any other framing of the old car (start, tutorial, upgrade views) would hold the camera still on a
        // destroyed object once chosen: it follows the new car too.
        cameras.RetargetRows(oldCarRoot, newCar.Transform);
    }

    private static CamSettings? FirstRow(CameraManager cameras, CamTypes type)
    {
        foreach (var row in cameras.camSettings)
        {
            if (row.camType == type)
            {
                return row;
            }
        }

        return null;
    }

    // Normal speed and the standard framing return after the close-up; the car held back on the second level
    // played joins the fight now.
    private async Routine EndFirstUpgradeZoom()
    {
        await Wait.Seconds(UpgradeZoomSeconds);
        Time.TimeScale = 1f;
        CameraManager.Instance?.StandartCam();
        Engine.Prefs.SetString(UpgradeCamZoomKey, "true");
        if (LevelManager.Instance is { } levels && levels.GetCurrentLevelForUI() == 2 && levels.carsOnLevel.Count > 0
            && levels.carsOnLevel[0].IsAlive())
        {
            levels.carsOnLevel[0].Transform.Parent?.SceneObject.SetActive(true);
        }
    }

    // Runs for as long as the whole close-up would; only if the swap never handed the close-up on does it bring
    // back normal speed and the standard framing.
    private static async Routine EndSlowMotionIfSwapStopped(Car car, Time time)
    {
        await Wait.Seconds(SwapDelaySeconds + UpgradeZoomSeconds);
        if (car.upgradeZoomHandedOver)
        {
            return;
        }

        car.upgradeZoomHandedOver = true;
        time.TimeScale = 1f;
        CameraManager.Instance?.StandartCam();
    }

    private async Routine ZoomOnUpgrade()
    {
        CameraManager.Instance?.ChangeTargets(CamTypes.CarZoomCam);
        await Wait.Seconds(0.4f);
        Time.TimeScale = 0.4f;
        await Wait.Seconds(1.5f);
        Time.TimeScale = 1f;
        CameraManager.Instance?.ChangeTargets(CamTypes.Standart);
    }
}
