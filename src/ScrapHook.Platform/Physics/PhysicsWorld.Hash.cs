using ScrapHook.Platform.Mathematics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace ScrapHook.Platform.Physics;

/// <summary>A fingerprint of the simulated bodies, cheap enough to take every few frames: two runs that hash the
/// same moved every body the same way, down to the last bit.</summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Hashes the pose of every registered body, with its velocities too when <paramref name="withMotion"/>,
    /// in registration order; allocates nothing.</summary>
    public ulong StateHash(bool withMotion = true)
    {
        var hash = Fnv.Start;
        foreach (var rigidbody in bodies)
        {
            if (rigidbody.body is not JBody body)
            {
                continue;
            }

            hash = Fnv.Add(hash, body.Position.X, body.Position.Y, body.Position.Z);
            hash = Fnv.Add(hash, body.Orientation.X, body.Orientation.Y, body.Orientation.Z);
            hash = Fnv.Add(hash, body.Orientation.W);
            if (withMotion)
            {
                hash = Fnv.Add(hash, body.Velocity.X, body.Velocity.Y, body.Velocity.Z);
                hash = Fnv.Add(hash, body.AngularVelocity.X, body.AngularVelocity.Y, body.AngularVelocity.Z);
            }
        }

        return hash;
    }
}
