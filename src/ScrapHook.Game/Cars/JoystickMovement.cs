using System.Numerics;
using ScrapHook.Platform.Mathematics;
using ScrapHook.Platform.Rendering;
using ScrapHook.Platform.Scenes;
using ScrapHook.Platform.UI;

namespace ScrapHook.Game.Cars;

public enum MoveState
{
    NotMoving = 0,
    Moving = 1,
}

/// <summary>
/// Places an object at a fixed reach from the player in the on-screen stick's direction, mapped straight onto
/// world x (right) and z (forward). In this game it moves the player's steering target; it can also drive a
/// character's animator and turn the object toward the stick.
/// </summary>
public sealed class JoystickMovement : Behaviour
{
    public MoveState moveState = MoveState.NotMoving;

    /// <summary>Declared speed; nothing reads it.</summary>
    public float speed = 10f;

    /// <summary>Distance from the player to the target at full deflection, world units.</summary>
    public float maxRange;

    /// <summary>The player's car.</summary>
    public Transform? player;

    /// <summary>Turn the object toward the stick direction, seen from the camera's heading.</summary>
    public bool lookAtJoystickDir;

    /// <summary>Move the object to <see cref="targetPos"/> each frame.</summary>
    public bool canWalk;

    /// <summary>Allows the "Move" flag to be cleared.</summary>
    public bool canControlAnimator;

    public OnScreenJoystick? joystick;

    public Animator? animator;

    /// <summary>The computed target position, world space.</summary>
    public Vector3 targetPos;

    protected override void Awake() => animator = GetComponent<Animator>();

    protected override void Update()
    {
        if (!joystick.IsAlive())
        {
            joystick = FindFirstObjectByType<OnScreenJoystick>();
            return;
        }

        var h = joystick.Horizontal;
        var v = joystick.Vertical;
        var direction = joystick.Direction;

        if ((h == 0f && v == 0f) || !canWalk)
        {
            targetPos = Vector3.Zero;
            moveState = MoveState.NotMoving;
            if (animator is not null && canControlAnimator)
            {
                animator.SetBool("Move", false);
            }
        }
        else
        {
            if (!player.IsAlive())
            {
                return;
            }

            var origin = player.Position;
            targetPos = new Vector3(origin.X + (h * maxRange), origin.Y, origin.Z + (v * maxRange));
            moveState = MoveState.Moving;
            if (animator is not null)
            {
                animator.SetBool("Move", true);
                animator.SetFloat("MoveSpeed", direction.Length());
            }
        }

        if (lookAtJoystickDir)
        {
            TurnTowardStick(direction);
        }

        if (canWalk)
        {
            Transform.Position = targetPos;
        }
    }

    private void TurnTowardStick(Vector2 direction)
    {
        var camera = Camera.MainOf(Engine);
        var yaw = camera is null ? 0f : camera.Transform.LocalEulerAngles.Y;
        var heading = Vector3.Transform(new Vector3(direction.X, 0f, direction.Y), MathX.Euler(0f, yaw, 0f));
        heading.Y = 0f;
        if (heading.LengthSquared() >= 1e-10f)
        {
            Transform.Rotation = MathX.LookRotation(heading);
        }
    }
}
