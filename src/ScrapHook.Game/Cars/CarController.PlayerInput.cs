using System.Numerics;
using ScrapHook.Game.Flow;
using ScrapHook.Platform.Scenes;
using ScrapHook.Platform.UI;

namespace ScrapHook.Game.Cars;

/// <summary>
/// The player's input: the stick (or the primary pointer) steers the car toward the steering target, and the
/// tutorial arrow floats over the car pointing at what the lesson asks for.
/// </summary>
public sealed partial class CarController
{
    /// <summary>Height above the ground plane at which the tutorial arrow floats over the player's car.</summary>
    public const float TutorialArrowHeight = 6.3f;

    // The finger held steers toward the steering target at full throttle; lifted, the car brakes where it is.
    private void DriveFromInput()
    {
        var position = Transform.Position;
        var h = 0f;
        // Until the fight starts the car waits on its platform: a finger held on the start screen counts as lifted.
        var joystick = PlayerJoystick();
        var held = GameManager.Instance is not { isLevelStart: false }
            && (joystick is not null ? joystick.IsHeld : OnScreenJoystick.IsPrimaryPointerHeld(Engine.Input));
        if (held)
        {
            if (carMoveTarget is not null)
            {
                h = SteeringValue(position, Transform.Forward, carMoveTarget.Position);
            }

            if (GameManager.Instance is { isFpsMode: true } && joystick is not null)
            {
                h = joystick.Horizontal;
            }
        }

        horizontalInput = h;
        driven = held;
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

    private void MoveTutorialArrow()
    {
        if (!showArrow || !IsPlayer || tutorialArrow is null)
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
