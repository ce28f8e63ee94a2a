using System.Globalization;
using ScrapHook.Game.Flow;
using ScrapHook.Game.Presentation;
using ScrapHook.Game.Progression;
using ScrapHook.Platform.Physics;
using ScrapHook.Platform.Rendering;
using ScrapHook.Platform.Routines;
using ScrapHook.Platform.Scenes;

namespace ScrapHook.Game.Cars;

/// <summary>
/// Leaving the fight: the explosion, the ranking row and the money, the last car left, the cars held back and the
/// car that fell out of the arena.
/// </summary>
public sealed partial class Car
{
    /// <summary>A car below this world height has fallen out of the arena.</summary>
    public const float FallenOutHeight = -10f;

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
        CarManager.Report(FightMoment.CarExploded, this, Transform.Position);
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
}
