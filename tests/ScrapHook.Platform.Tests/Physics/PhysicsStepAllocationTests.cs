using System.Numerics;
using ScrapHook.Platform.Diagnostics;
using ScrapHook.Platform.Physics;
using ScrapHook.Platform.Scenes;

namespace ScrapHook.Platform.Tests.Physics;

public sealed class PhysicsStepAllocationTests
{
    [Fact]
    public void Steps_of_six_driving_cars_with_overlapping_triggers_allocate_nothing()
    {
        using var scene = new PhysicsScene();
        scene.Floor();
        for (var i = 0; i < 6; i++)
        {
            var car = TestCar.Build(scene, new Vector3((i - 3) * 5f, 1.5f, 0f), "Car" + i);
            var range = car.Body.SceneObject.AddComponent<CapsuleCollider>();
            range.isTrigger = true;
            range.radius = 8f;
            car.FrontLeft.motorTorque = car.FrontRight.motorTorque = 300f;
            car.FrontLeft.steerAngle = car.FrontRight.steerAngle = 10f;
        }

        // Long enough for the cars to meet: pair tables and contact pools have grown to their size.
        scene.Run(30f);
        Assert.Equal(0, AllocationMeter.FewestBytes(3, () =>
        {
            for (var i = 0; i < 50; i++)
            {
                scene.Physics.Step(PhysicsScene.Step);
            }
        }));
    }

    [Fact]
    public void The_first_deep_contact_on_a_thread_finds_the_solver_tables_made_with_the_world()
    {
        // The deep-contact solver keeps its scratch tables per thread and makes them at its first use there: each
        // world is made and stepped on a fresh thread, two boxes are pushed deep into each other, and the step that
        // meets them is measured on that thread.
        var fewest = long.MaxValue;
        for (var i = 0; i < 3; i++)
        {
            var bytes = 0L;
            var thread = new Thread(() =>
            {
                using var scene = new PhysicsScene();
                var still = scene.Box("Still", Vector3.Zero, Vector3.One);
                var moved = scene.Box("Moved", new Vector3(0f, 0f, 6f), Vector3.One);
                still.useGravity = moved.useGravity = false;
                scene.RunSteps(5);
                moved.Transform.Position = new Vector3(0.1f, 0.05f, 0.2f);
                bytes = AllocationMeter.FewestBytes(1, () => scene.Physics.Step(PhysicsScene.Step));
            });
            thread.Start();
            thread.Join();
            fewest = Math.Min(fewest, bytes);
        }

        Assert.Equal(0, fewest);
    }

    [Fact]
    public void Two_dozen_pieces_running_into_each_other_join_one_island_without_growing_its_tables()
    {
        // A wreck: two dozen pieces run into each other on the floor, so their islands merge into one. Each window
        // pushes another row of pieces together.
        using var scene = new PhysicsScene();
        scene.Floor();
        var heaps = new List<List<Rigidbody>>();
        for (var h = 0; h < 3; h++)
        {
            var heap = new List<Rigidbody>();
            for (var i = 0; i < 24; i++)
            {
                var piece = scene.Box($"Piece{h}.{i}", new Vector3(i * 1.1f, 0.5f, h * 10f), Vector3.One);
                heap.Add(piece);
            }

            heaps.Add(heap);
        }

        scene.RunSteps(5);
        var next = 0;
        Assert.Equal(0, AllocationMeter.FewestBytes(3, () =>
        {
            for (var i = 0; i < heaps[next].Count; i++)
            {
                heaps[next][i].velocity = new Vector3(-0.5f * i, 0f, 0f);
            }

            next++;
            for (var i = 0; i < 60; i++)
            {
                scene.Physics.Step(PhysicsScene.Step);
            }
        }));
        foreach (var heap in heaps)
        {
            // The first piece stood still: it moved only when the others ran into it.
            Assert.True(heap[0].Transform.Position.X < -0.1f, "the row closed up");
        }
    }

    [Fact]
    public void A_scene_of_many_bodies_gets_room_for_their_contacts_when_it_reserves_bodies()
    {
        // A stress arena: hundreds of bodies in play, each resting on a ground of its row (450 pairs before the
        // windows, more than a 5-car fight has room for). Each window pushes five rows together.
        using var scene = new PhysicsScene();
        var rows = new List<List<Rigidbody>>();
        for (var r = 0; r < 15; r++)
        {
            var ground = new SceneObject(scene.Engine, "Ground" + r);
            ground.Transform.Position = new Vector3(10f, (r * 5f) - 0.5f, 0f);
            ground.AddComponent<BoxCollider>().size = new Vector3(60f, 1f, 4f);
            var row = new List<Rigidbody>();
            for (var i = 0; i < 30; i++)
            {
                row.Add(scene.Box($"Piece{r}.{i}", new Vector3(i * 1.1f, (r * 5f) + 0.5f, 0f), Vector3.One));
            }

            rows.Add(row);
        }

        scene.Physics.ReserveBodies(1);
        scene.RunSteps(5);
        var next = 0;
        Assert.Equal(0, AllocationMeter.FewestBytes(3, () =>
        {
            for (var r = 0; r < 5; r++, next++)
            {
                for (var i = 0; i < rows[next].Count; i++)
                {
                    rows[next][i].velocity = new Vector3(-0.5f * i, 0f, 0f);
                }
            }

            for (var i = 0; i < 60; i++)
            {
                scene.Physics.Step(PhysicsScene.Step);
            }
        }));
        foreach (var row in rows)
        {
            Assert.True(row[0].Transform.Position.X < -0.1f, "the row closed up");
        }
    }

    [Fact]
    public void Many_parts_moved_on_their_bodies_before_one_step_are_placed_without_growing_the_step_lists()
    {
        // Parts moved on their bodies by game code before one step (a wreck's pieces shrinking away), in a scene that
        // reserved its bodies: each window moves twice as many as the one before.
        using var scene = new PhysicsScene();
        var pieces = new List<Transform>();
        for (var i = 0; i < 240; i++)
        {
            var body = new SceneObject(scene.Engine, "Body" + i);
            body.Transform.Position = new Vector3((i % 20) * 3f, 10f, (i / 20) * 3f);
            body.AddComponent<Rigidbody>().useGravity = false;
            var part = new SceneObject(scene.Engine, "Part" + i, body.Transform);
            part.AddComponent<BoxCollider>();
            pieces.Add(part.Transform);
        }

        scene.Physics.ReserveBodies(1);
        scene.RunSteps(5);
        var count = 30;
        Assert.Equal(0, AllocationMeter.FewestBytes(3, () =>
        {
            for (var i = 0; i < count; i++)
            {
                pieces[i].LocalPosition += new Vector3(0f, 0.1f, 0f);
            }

            scene.Physics.Step(PhysicsScene.Step);
            count *= 2;
        }));
        Assert.Equal(0.1f, pieces[100].LocalPosition.Y, 3);
    }

    [Fact]
    public void A_trigger_box_stretched_every_step_reaches_what_its_new_size_covers_and_allocates_nothing()
    {
        using var scene = new PhysicsScene();
        var holder = new SceneObject(scene.Engine, "Line");
        holder.AddComponent<Rigidbody>().isKinematic = true;
        var line = holder.AddComponent<BoxCollider>();
        line.isTrigger = true;
        line.size = new Vector3(0.5f, 0.5f, 1f);
        var calls = holder.AddComponent<PairCounter>();
        var far = scene.Box("Far", new Vector3(0f, 0f, 6f), Vector3.One);
        far.useGravity = false;
        scene.RunSteps(5);
        Assert.Equal(0, calls.Enters);

        // Grows to reach the box, then keeps changing length each step while it still covers it.
        for (var i = 0; i < 50; i++)
        {
            line.size = new Vector3(0.5f, 0.5f, 14f + ((i % 5) * 0.5f));
            scene.Physics.Step(PhysicsScene.Step);
        }

        Assert.Equal(0, AllocationMeter.FewestBytes(3, () =>
        {
            for (var i = 0; i < 100; i++)
            {
                line.size = new Vector3(0.5f, 0.5f, 14f + ((i % 5) * 0.5f));
                scene.Physics.Step(PhysicsScene.Step);
            }
        }));
        Assert.Equal((1, 0), (calls.Enters, calls.Exits));

        line.size = new Vector3(0.5f, 0.5f, 1f);
        scene.Physics.Step(PhysicsScene.Step);
        Assert.Equal(1, calls.Exits);
    }

    [Fact]
    public void Pieces_taken_off_a_resting_body_rebuild_its_compound_without_new_tables()
    {
        // A rip: the car's compound is cleared and built again from the pieces it keeps, contacts included.
        using var scene = new PhysicsScene();
        scene.Floor();
        var body = scene.Box("Body", new Vector3(0f, 0.5f, 0f), new Vector3(2f, 0.5f, 4f), mass: 10f);
        var pieces = new List<BoxCollider>();
        for (var i = 0; i < 8; i++)
        {
            var piece = new SceneObject(scene.Engine, "Piece" + i, body.Transform);
            piece.Transform.LocalPosition = new Vector3((i % 2) - 0.5f, 0.4f, (i / 2) - 1.5f);
            pieces.Add(piece.AddComponent<BoxCollider>());
            pieces[^1].size = new Vector3(0.5f, 0.3f, 0.5f);
        }

        scene.Run(2f);
        var resting = body.Transform.Position.Y;
        var next = 0;
        void TakeOnePiece()
        {
            pieces[next++].Enabled = false;
            for (var i = 0; i < 5; i++)
            {
                scene.Physics.Step(PhysicsScene.Step);
            }
        }

        // The rebuild itself makes nothing, nor does Jitter2's own step meeting the floor anew: its pair tables got
        // their room with the world.
        TakeOnePiece();
        Assert.Equal(0, AllocationMeter.FewestBytes(3, TakeOnePiece));
        scene.Run(1f);
        Assert.Equal(resting, body.Transform.Position.Y, 0.02f);
        Assert.True(body.IsSleeping() || body.velocity.Length() < 0.05f);
    }

    [Fact]
    public void Triggers_crowding_onto_solids_at_once_find_pair_tables_made_when_they_were_registered()
    {
        // Thirty triggers meet forty solids and each other in one step: 1,635 new pairs, three times the tables'
        // starting room.
        // The first run compiles the code; of the three measured after it, the fewest bytes count, as a background
        // collection can charge one window a few KB this thread never allocated.
        var fewest = long.MaxValue;
        for (var run = 0; run < 4; run++)
        {
            using var scene = new PhysicsScene();
            for (var i = 0; i < 40; i++)
            {
                var solid = new SceneObject(scene.Engine, "Solid" + i);
                solid.Transform.Position = new Vector3(i % 5 * 0.2f, 0f, i / 5 * 0.2f);
                solid.AddComponent<BoxCollider>().size = new Vector3(0.1f);
            }

            var counters = new List<PairCounter>();
            for (var i = 0; i < 30; i++)
            {
                var holder = new SceneObject(scene.Engine, "Trigger" + i);
                holder.Transform.Position = new Vector3(100f + (i * 10f), 0f, 0f);
                holder.AddComponent<Rigidbody>().isKinematic = true;
                var sphere = holder.AddComponent<SphereCollider>();
                sphere.isTrigger = true;
                sphere.radius = 3f;
                counters.Add(holder.AddComponent<PairCounter>());
            }

            scene.RunSteps(3);
            foreach (var counter in counters)
            {
                counter.Transform.Position = new Vector3(0.5f, 0f, 0.5f);
            }

            var before = GC.GetAllocatedBytesForCurrentThread();
            scene.Physics.Step(PhysicsScene.Step);
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

            Assert.All(counters, c => Assert.Equal(40 + 29, c.Enters));
            if (run > 0)
            {
                fewest = Math.Min(fewest, allocated);
            }
        }

        Assert.Equal(0, fewest);
    }

    [Fact]
    public void A_new_world_meets_its_first_contacts_with_pairs_and_islands_made_along_with_it()
    {
        // Twelve boxes land at once, on the floor and on each other: the contact pairs, their table, the islands and
        // each body's contact set all come from room made with the world and its bodies. The first run compiles the
        // code; of the three measured after it, the fewest bytes count.
        var fewest = long.MaxValue;
        for (var run = 0; run < 4; run++)
        {
            using var scene = new PhysicsScene();
            scene.Floor();
            var boxes = new List<Rigidbody>();
            for (var i = 0; i < 12; i++)
            {
                var column = i % 6;
                boxes.Add(scene.Box("Box" + i, new Vector3(column * 1.5f, 0.6f + (i / 6 * 1.05f), 0f), Vector3.One));
            }

            scene.RunSteps(1);
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 30; i++)
            {
                scene.Physics.Step(PhysicsScene.Step);
            }

            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.All(boxes, box => Assert.InRange(box.Transform.Position.Y, 0.4f, 1.7f));
            if (run > 0)
            {
                fewest = Math.Min(fewest, allocated);
            }
        }

        Assert.Equal(0, fewest);
    }

    // Counts without recording names, so the calls themselves allocate nothing.
    private sealed class PairCounter : Behaviour
    {
        public int Enters { get; private set; }

        public int Exits { get; private set; }

        protected override void OnTriggerEnter(Collider other) => Enters++;

        protected override void OnTriggerExit(Collider other) => Exits++;
    }
}
