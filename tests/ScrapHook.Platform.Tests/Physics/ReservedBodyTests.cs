using System.Globalization;
using System.Numerics;
using System.Text;
using ScrapHook.Platform.Diagnostics;
using ScrapHook.Platform.Physics;
using ScrapHook.Platform.Scenes;

namespace ScrapHook.Platform.Tests.Physics;

public sealed class ReservedBodyTests
{
    // A resting block, boxes dropped on it, then a burst of boxes flung into it all (some of them asleep by then) and
    // one that touches nothing, one of the first boxes removed, and a last box added once the reservation is used up.
    // Which bodies sleep at each step after the burst, every pose bit for bit at the end, and every collision call in
    // order.
    private static string Play(int reserved, out int left)
    {
        using var scene = new PhysicsScene();
        scene.Floor();
        var bodies = new List<Rigidbody> { scene.Box("Block", new Vector3(0f, 0.5f, 0f), new Vector3(3f, 1f, 3f), mass: 20f) };
        var calls = new List<CallRecorder>();
        for (var i = 0; i < 4; i++)
        {
            bodies.Add(scene.Box("Drop" + i, new Vector3((i - 1.5f) * 0.7f, 2f + i, 0.2f * i), new Vector3(0.5f)));
        }

        scene.Run(0.5f);
        scene.Physics.ReserveBodies(reserved);
        scene.Run(2.5f);
        for (var i = 0; i < 6; i++)
        {
            var piece = scene.Box("Piece" + i, new Vector3((i - 2.5f) * 0.6f, 1.6f, 1.5f), new Vector3(0.4f, 0.3f, 0.6f));
            calls.Add(piece.SceneObject.AddComponent<CallRecorder>());
            piece.AddForce(new Vector3((2.5f - i) * 1.5f, 1f, -1f), ForceMode.Impulse);
            bodies.Add(piece);
        }

        // One more that touches nothing and only falls asleep.
        var hover = scene.Box("Hover", new Vector3(6f, 4f, 0f), new Vector3(0.5f));
        hover.useGravity = false;
        bodies.Add(hover);

        var text = new StringBuilder();
        for (var step = 0; step < 60; step++)
        {
            scene.RunSteps(1);
            foreach (var body in bodies)
            {
                text.Append(body.IsSleeping() ? 'z' : '.');
            }

            text.AppendLine();
        }

        scene.Run(0.7f);
        scene.Engine.Destroy(bodies[2].SceneObject);
        bodies.RemoveAt(2);
        scene.Run(0.5f);
        var last = scene.Box("Last", new Vector3(0.3f, 3f, 0.3f), new Vector3(0.5f));
        calls.Add(last.SceneObject.AddComponent<CallRecorder>());
        bodies.Add(last);
        scene.Run(2f);

        left = scene.Physics.ReservedBodies;
        foreach (var body in bodies)
        {
            var p = body.Transform.Position;
            var q = body.Transform.Rotation;
            text.AppendLine(string.Join(' ', body.Name, Bits(p.X), Bits(p.Y), Bits(p.Z), Bits(q.X), Bits(q.Y), Bits(q.Z), Bits(q.W), body.IsSleeping()));
        }

        foreach (var recorder in calls)
        {
            text.AppendLine(recorder.Name + ": " + string.Join(", ", recorder.Calls));
        }

        return text.ToString();
    }

    private static string Bits(float value) => BitConverter.SingleToInt32Bits(value).ToString("x8", CultureInfo.InvariantCulture);

    [Theory]
    [InlineData(8, 0)]
    [InlineData(11, 3)]
    [InlineData(3, 0)]
    public void Bodies_made_ahead_move_and_collide_exactly_as_bodies_made_when_they_are_added(int reserved, int expectedLeft)
    {
        var madeWhenAdded = Play(0, out _);
        var madeAhead = Play(reserved, out var left);

        Assert.Contains("collide Piece", madeWhenAdded, StringComparison.Ordinal);
        Assert.Equal(madeWhenAdded, madeAhead);
        Assert.Equal(expectedLeft, left);
    }

    public enum PieceHull
    {
        SwitchedOff,
        Trigger,
        PartOfTheCar,
        KeptAside,
    }

    [Theory]
    [InlineData(PieceHull.SwitchedOff)]
    [InlineData(PieceHull.Trigger)]
    [InlineData(PieceHull.PartOfTheCar)]
    [InlineData(PieceHull.KeptAside)]
    public void Pieces_whose_hull_and_body_were_made_ahead_are_switched_on_without_allocating(PieceHull kind)
    {
        // A wreck piece: a hull (a new one switched off, a trigger it had on the car turning solid, or a part of the
        // car's own compound) and a body of its own added switched off, the body and shapes made ahead; switched
        // on, it falls as a piece of its own.
        using var scene = new PhysicsScene();
        scene.Floor();
        var car = scene.Box("Car", new Vector3(0f, 0.5f, 0f), new Vector3(2f, 0.5f, 4f), mass: 10f);
        var pieces = new List<(Rigidbody Body, ConvexMeshCollider Hull)>();
        for (var i = 0; i < 11; i++)
        {
            var piece = new SceneObject(scene.Engine, "Piece" + i, car.Transform);
            piece.Transform.LocalPosition = new Vector3(((i % 4) - 1.5f) * 0.7f, 1.5f + (i / 4), 0f);
            ConvexMeshCollider hull;
            if (kind == PieceHull.KeptAside)
            {
                // A part kept aside, switched off, its shapes made then: it is put back on the car below, then flung.
                piece.SetActive(false);
                hull = piece.AddComponent<ConvexMeshCollider>();
                hull.points = Corners;
                hull.PrepareShape();
            }
            else if (kind == PieceHull.SwitchedOff)
            {
                hull = piece.AddComponent<ConvexMeshCollider>(SwitchOff);
                hull.points = Corners;
                hull.PrepareShape();
            }
            else
            {
                hull = piece.AddComponent<ConvexMeshCollider>();
                hull.isTrigger = kind == PieceHull.Trigger;
                hull.points = Corners;
            }

            pieces.Add((piece.AddComponent<Rigidbody>(SwitchOff), hull));
        }

        scene.Physics.ReserveBodies(pieces.Count);
        scene.RunSteps(5);
        if (kind == PieceHull.KeptAside)
        {
            foreach (var (body, _) in pieces)
            {
                body.SceneObject.SetActive(true);
            }

            scene.RunSteps(2);
        }

        if (kind == PieceHull.PartOfTheCar)
        {
            foreach (var (_, hull) in pieces)
            {
                hull.PrepareShape();
            }
        }

        var next = 0;
        void SwitchOnNext()
        {
            var (body, hull) = pieces[next++];
            body.Enabled = true;
            body.AddForce(Vector3.UnitX, ForceMode.Impulse);
            hull.Enabled = true;
            hull.isTrigger = false;
            body.Transform.SetParent(null, worldPositionStays: true);
            scene.Physics.Step(PhysicsScene.Step);
        }

        // The first ones grow the scene's and the physics' lists of bodies and colliders to the room the rest fit in.
        while (next < 8)
        {
            SwitchOnNext();
        }

        var bytes = AllocationMeter.FewestBytes(3, SwitchOnNext);

        Assert.Equal(0, bytes);
        scene.Run(1f);
        foreach (var (body, _) in pieces)
        {
            Assert.True(body.Transform.Position.Y < 2f && !body.Transform.Parent.IsAlive(), $"{body.Name} fell on its own");
        }
    }

    private static void SwitchOff(Behaviour behaviour) => behaviour.Enabled = false;

    private static readonly Vector3[] Corners =
    [
        new(-0.3f, -0.3f, -0.3f), new(0.3f, -0.3f, -0.3f), new(-0.3f, 0.3f, -0.3f), new(0.3f, 0.3f, -0.3f),
        new(-0.3f, -0.3f, 0.3f), new(0.3f, -0.3f, 0.3f), new(-0.3f, 0.3f, 0.3f), new(0.3f, 0.3f, 0.3f),
    ];

    [Fact]
    public void A_body_added_where_one_was_reserved_makes_no_physics_body_and_the_scene_takes_what_is_left()
    {
        using var scene = new PhysicsScene();
        scene.Host.WithScene(_ => { });
        scene.Floor();
        var objects = new List<SceneObject>();
        for (var i = 0; i < 6; i++)
        {
            var obj = new SceneObject(scene.Engine, "Piece" + i);
            obj.AddComponent<BoxCollider>();
            objects.Add(obj);
        }

        var next = 0;
        var fresh = AllocationMeter.FewestBytes(3, () => objects[next++].AddComponent<Rigidbody>());
        scene.Physics.ReserveBodies(4);
        var reserved = AllocationMeter.FewestBytes(3, () => objects[next++].AddComponent<Rigidbody>());

        // What is left is a component and its lists; a physics body with its contact room is more than that again.
        Assert.True(fresh - reserved > 500, $"a reserved body saves {fresh - reserved} B of {fresh} B");
        Assert.Equal(1, scene.Physics.ReservedBodies);

        scene.Engine.Scenes.LoadScene(0);
        Assert.Equal(0, scene.Physics.ReservedBodies);
    }
}
