using System.Numerics;
using ScrapHook.Platform.Physics;
using ScrapHook.Platform.Scenes;

namespace ScrapHook.Platform.Tests.Physics;

public class HullSharingTests
{
    private static readonly Vector3[] Wedge =
    [
        new(-0.6f, 0f, -0.4f), new(0.7f, 0f, -0.4f), new(-0.6f, 0f, 0.5f), new(0.7f, 0f, 0.5f),
        new(-0.6f, 0.8f, -0.4f), new(-0.6f, 0.8f, 0.5f), new(0.1f, 0.3f, 0.05f),
    ];

    private static (PhysicsScene Scene, Rigidbody Body) Drop()
    {
        var scene = new PhysicsScene();
        scene.Floor();
        // A hull of as many points, made first: the wedge must still get a hull of its own points.
        var decoy = new SceneObject(scene.Engine, "Decoy");
        decoy.Transform.Position = new Vector3(30f, 3f, 0f);
        decoy.AddComponent<ConvexMeshCollider>().points = Array.ConvertAll(Wedge, p => (p * 3f) + new Vector3(0f, -1f, 0f));
        decoy.AddComponent<Rigidbody>();
        var obj = new SceneObject(scene.Engine, "Wedge");
        obj.Transform.Position = new Vector3(0f, 1.5f, 0f);
        obj.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.7f, 0.2f);
        obj.AddComponent<ConvexMeshCollider>().points = (Vector3[])Wedge.Clone();
        var body = obj.AddComponent<Rigidbody>();
        body.mass = 2f;
        return (scene, body);
    }

    // The hull's mass and inertia are worked out once per process; worlds stepped in turn, each with its copy,
    // tumble exactly as a world alone does.
    [Fact]
    public void Worlds_sharing_a_hull_tumble_exactly_as_one_alone()
    {
        const int Steps = 150;
        var alone = new List<(Vector3, Quaternion)>();
        var (solo, soloBody) = Drop();
        using (solo)
        {
            for (var i = 0; i < Steps; i++)
            {
                solo.RunSteps(1);
                alone.Add((soloBody.Transform.Position, soloBody.Transform.Rotation));
            }
        }

        var (first, firstBody) = Drop();
        var (second, secondBody) = Drop();
        using (first)
        using (second)
        {
            for (var i = 0; i < Steps; i++)
            {
                first.RunSteps(1);
                second.RunSteps(1);
                Assert.Equal(alone[i], (firstBody.Transform.Position, firstBody.Transform.Rotation));
                Assert.Equal(alone[i], (secondBody.Transform.Position, secondBody.Transform.Rotation));
            }

            // At rest its lowest corner touches the floor.
            var lowest = float.MaxValue;
            foreach (var corner in Wedge)
            {
                lowest = MathF.Min(lowest, Vector3.Transform(corner, secondBody.Transform.LocalToWorld).Y);
            }

            Assert.InRange(lowest, -0.03f, 0.03f);
        }
    }
}
