using System.Numerics;
using ScrapHook.Platform.Mathematics;
using ScrapHook.Platform.Scenes;

namespace ScrapHook.Game.Presentation;

/// <summary>
/// Each physics step the follower trails the reference point and this object turns about its y axis by the lag
/// times <see cref="rotateSpeed"/>, toward the side the follower lags on.
/// </summary>
public sealed class Rotator : Behaviour
{
    public Transform? lerpFollower;
    public Transform? refPoint;

    /// <summary>Degrees of turn per unit of lag.</summary>
    public float rotateSpeed = 25f;

    /// <summary>One step of the trailing turn; nothing while either end is missing.</summary>
    public void Rotate()
    {
        if (!lerpFollower.IsAlive() || !refPoint.IsAlive())
        {
            return;
        }
        var follower = lerpFollower!;
        var target = refPoint!.Position;
        follower.Position = Vector3.Lerp(follower.Position, target, MathX.Clamp01(Time.FixedDeltaTime * 5f));
        var lag = Vector3.Distance(follower.Position, target);
        var angle = lag * rotateSpeed;
        if (follower.LocalPosition.X > refPoint.LocalPosition.X)
        {
            angle = -angle;
        }
        var euler = Transform.LocalEulerAngles;
        Transform.LocalEulerAngles = new Vector3(euler.X, angle, euler.Z);
    }

    protected override void FixedUpdate() => Rotate();
}
