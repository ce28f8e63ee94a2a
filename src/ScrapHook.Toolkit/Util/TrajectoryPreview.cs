using System.Numerics;
using ScrapHook.Platform.Mathematics;
using ScrapHook.Platform.Rendering;
using ScrapHook.Platform.Scenes;

namespace ScrapHook.Toolkit.Util;

/// <summary>
/// Shows the ballistic path from the object as <see cref="PointsNum"/> small spheres, <see cref="dt"/> seconds
/// apart, in the debug overlay (nothing is drawn while the overlay is off). Velocity is updated before position,
/// so the first sphere is one step along the already-accelerated velocity.
/// </summary>
public sealed class TrajectoryPreview : Behaviour
{
    public const float SphereRadius = 0.1f;

    public int PointsNum = 50;
    public Vector3 initialVelocity = new(20f, 20f, 0f);
    public Vector3 acceleration = new(0f, -9.8f, 0f);
    public float dt = 0.016f;

    public Color sphereColor = new(1f, 0.85f, 0.2f);

    protected override void Update()
    {
        var gizmos = RenderWorld.Of(Engine).Gizmos;
        if (gizmos.Enabled)
        {
            DrawPath(gizmos);
        }
    }

    public void DrawPath(Gizmos gizmos)
    {
        var p = Transform.Position;
        var v = initialVelocity;
        for (var i = 0; i < PointsNum; i++)
        {
            v += acceleration * dt;
            p += v * dt;
            gizmos.DrawSphere(p, SphereRadius, sphereColor);
        }
    }
}
