using System.Numerics;
using ScrapHook.Platform.Physics;
using ScrapHook.Platform.Rendering;
using ScrapHook.Platform.Scenes;
using ScrapHook.Platform.Tweening;

namespace ScrapHook.Game.Cars;

/// <summary>
/// The four wheels: motor torque and speed cap, brakes, steer angle, the visible wheels following the colliders,
/// and the wheels flying off when the car explodes.
/// </summary>
public sealed partial class CarController
{
    // Filled and emptied while one thrown wheel chars; kept so the explosion makes no list per wheel.
    [NonCopied]
    private readonly List<MeshRenderer> wheelRenderers = new(4);

    private void HandleMotor()
    {
        var torque = (IsPlayer ? playerMotorForce : motorForce) * verticalInput;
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
            var cap = IsPlayer ? playerMaxSpeed : maxSpeed;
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
        currentSteerAngle = horizontalInput * (IsPlayer ? playerMaxSteerAngle : maxSteerAngle);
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
        if (wheelObject.GetComponent<ConvexMeshCollider>() is { Enabled: false } prepared)
        {
            prepared.Enabled = true;
        }
        else
        {
            Car.AddConvexCollider(wheelObject);
        }

        var wheelBody = wheelObject.GetComponent<Rigidbody>() ?? wheelObject.AddComponent<Rigidbody>();
        wheelBody.Enabled = true;
        wheelBody.AddForce(new Vector3(wheel.LocalPosition.X * 5f, 5f, 0f), ForceMode.Impulse);
        wheel.SetParent(null, worldPositionStays: true);
        wheel.TweenScale(Vector3.Zero, 0.2f)
            .SetDelay(Engine.Random.Range(3f, 5f))
            .OnComplete(Car.DestroyShrunk, wheelObject);
        // The wheel's meshes (tyre and hub) sit on objects below the one thrown, so every renderer under it chars.
        wheelObject.GetComponentsInChildren(wheelRenderers);
        foreach (var renderer in wheelRenderers)
        {
            Car.Blacken(renderer);
        }

        wheelRenderers.Clear();
    }

    /// <summary>Gives each wheel the explosion throws off its hull collider and body now, switched off; answers how
    /// many bodies that is.</summary>
    internal int PrepareThrownWheels() =>
        PrepareThrownWheel(frontLeftWheelTransform) + PrepareThrownWheel(rearLeftWheelTransform)
        + PrepareThrownWheel(frontRightWheeTransform) + PrepareThrownWheel(rearRightWheelTransform);

    private static int PrepareThrownWheel(Transform? wheel)
    {
        if (!wheel.IsAlive() || wheel!.SceneObject.GetComponent<Rigidbody>() is not null)
        {
            return 0;
        }

        Car.AddConvexCollider(wheel.SceneObject, switchedOn: false);
        wheel.SceneObject.AddComponent<Rigidbody>(Car.SwitchedOff);
        return 1;
    }

    /// <summary>Gives every renderer under the four wheels its own material copies now, so the explosion chars them
    /// in place and copies nothing.</summary>
    internal void PrepareCharredWheels()
    {
        OwnWheelMaterials(frontLeftWheelTransform);
        OwnWheelMaterials(rearLeftWheelTransform);
        OwnWheelMaterials(frontRightWheeTransform);
        OwnWheelMaterials(rearRightWheelTransform);
    }

    private void OwnWheelMaterials(Transform? wheel)
    {
        if (!wheel.IsAlive())
        {
            return;
        }

        // A later stage is prepared while it waits switched off: its wheels' renderers are found all the same.
        wheel!.SceneObject.GetComponentsInChildren(wheelRenderers, includeInactive: true);
        foreach (var renderer in wheelRenderers)
        {
            _ = renderer.Materials;
        }

        wheelRenderers.Clear();
    }

    private void DestroyWheelCollider(WheelCollider? wheelCollider)
    {
        if (wheelCollider.IsAlive())
        {
            Destroy(wheelCollider!.SceneObject);
        }
    }
}
