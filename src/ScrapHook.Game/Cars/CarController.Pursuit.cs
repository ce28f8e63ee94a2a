using System.Numerics;
using ScrapHook.Platform.Scenes;
using ScrapHook.Toolkit.Util;

namespace ScrapHook.Game.Cars;

/// <summary>
/// The computer's pursuit: pick an enemy from the roster, turn on a car that sits still, steer at the target at
/// full throttle, and back out or wait when the chase gets nowhere.
/// </summary>
public sealed partial class CarController
{
    /// <summary>Seconds a computer car may stand still while it should be driving before it backs out.</summary>
    public const float StuckSeconds = 2f;

    /// <summary>Seconds a computer car may chase with no enemy inside its attack range before it waits.</summary>
    public const float FruitlessChaseSeconds = 10f;

    /// <summary>Seconds a computer car may go without getting <see cref="RecoverDistance"/> away from where it was
    /// (backing out did not free it: wedged behind a prop, sat on a wreck) before it is set back on its wheels.</summary>
    public const float BlockedSeconds = 8f;

    /// <summary>World units a computer car must cover to count as getting somewhere.</summary>
    public const float RecoverDistance = 3f;

    /// <summary>Shortest and longest time a computer car backs out or waits; drawn per manoeuvre.</summary>
    public const float ManoeuvreMinSeconds = 1f;
    public const float ManoeuvreMaxSeconds = 3f;

    [NonCopied]
    private readonly List<Car> targetChoices = new();

    [NonCopied]
    private float stuckSeconds;

    [NonCopied]
    private float chaseSeconds;

    [NonCopied]
    private float manoeuvreSecondsLeft;

    [NonCopied]
    private float blockedSeconds;

    [NonCopied]
    private Vector3 progressAnchor;

    [NonCopied]
    private bool reversing;

    private void Pursue()
    {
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
            SteerToward(targetCar!.Transform);
        }

        WatchProgress();
    }

    private void SteerToward(Transform target) =>
        horizontalInput = SteeringValue(Transform.Position, Transform.Forward, target.Position);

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
}
