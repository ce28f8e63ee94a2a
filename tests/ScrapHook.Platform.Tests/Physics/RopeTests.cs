/*
 * Compares the rope's simulation with a plainly written reference that must match it bit for bit.
 * The test pins a rope to moving or fixed transforms, keeps its own arrays of current and previous
 * positions, and advances both sides by the same step. PlainStep takes the settings from the rope
 * but never its positions, so an error on either side stays visible and grows over the 40 steps.
 */
using System.Numerics;
using ScrapHook.Platform.Physics;
using ScrapHook.Platform.Scenes;

namespace ScrapHook.Platform.Tests.Physics;

public sealed class RopeTests
{
    // The rope's step against the plain order of its sums (each substep: every particle moves, then the constraints
    // from first to last), with one end pinned to a moving transform: the particles must come out bit for bit the same.
    [Theory]
    [InlineData(16, 8, 1, true)]
    [InlineData(14, 8, 3, false)]
    [InlineData(2, 1, 1, true)]
    [InlineData(5, 12, 2, true)]
    [InlineData(3, 3, 1, false)]
    public void A_step_gives_exactly_the_sums_of_one_substep_after_the_other(int particles, int substeps, int pinnedAtHead, bool tailPinned)
    {
        using var scene = new PhysicsScene();
        var hand = new SceneObject(scene.Engine, "Hand");
        var anchor = new SceneObject(scene.Engine, "Anchor");
        anchor.Transform.Position = new Vector3(3f, 0.5f, 1f);
        var obj = new SceneObject(scene.Engine, "Rope");
        var rope = obj.AddComponent<Rope>();
        rope.particleCount = particles;
        rope.substeps = substeps;
        rope.restLength = 3.5f;
        rope.stretchCompliance = 0.002f;
        rope.damping = 0.05f;
        Pin(obj, rope, hand.Transform, 0, pinnedAtHead);
        if (tailPinned)
        {
            // A first particle of -1 counts from the end, so this pin holds the last particle, the
            // one the test tracks as now[^1].
            Pin(obj, rope, anchor.Transform, -1, 1);
        }

        rope.LayOut(Vector3.Zero, new Vector3(3f, 0.5f, 1f));
        // Both arrays start from the same layout, which means a rope at rest, since velocity is
        // the difference between them.
        var now = rope.Positions.ToArray();
        var before = rope.Positions.ToArray();
        const float dt = 0.02f;
        for (var step = 0; step < 40; step++)
        {
            // At step 0 this gives the origin, where the rope's head was laid out, so the motion
            // starts without a jump.
            hand.Transform.Position = new Vector3(MathF.Sin(step * 0.3f), 0.2f * step, MathF.Cos(step * 0.7f) - 1f);
            var held = new bool[particles];
            for (var i = 0; i < pinnedAtHead; i++)
            {
                (now[i], held[i]) = (hand.Transform.Position, true);
            }

            if (tailPinned)
            {
                (now[^1], held[^1]) = (anchor.Transform.Position, true);
            }

            PlainStep(rope, scene.Physics.Gravity, dt, now, before, held);
            rope.Step(dt);

            Assert.Equal(now, rope.Positions.ToArray());
        }
    }

    private static void Pin(SceneObject obj, Rope rope, Transform target, int first, int count)
    {
        var pin = obj.AddComponent<RopeAttachment>();
        pin.rope = rope;
        pin.firstParticle = first;
        pin.particleCount = count;
        pin.SetTarget(target);
    }

    private static void PlainStep(Rope rope, Vector3 worldGravity, float dt, Vector3[] now, Vector3[] before, bool[] held)
    {
        var h = dt / rope.substeps;
        var segment = rope.restLength / (now.Length - 1);
        var inverseMass = 1f / rope.particleMass;
        // Dividing by the squared substep makes the softness independent of the substep count.
        // With 8 substeps h is 0.0025 and alpha is 0.002 / 0.00000625 = 320.
        var alpha = rope.stretchCompliance / (h * h);
        var gravity = worldGravity * (rope.gravityScale * h * h);
        var keep = 1f - rope.damping;
        for (var s = 0; s < rope.substeps; s++)
        {
            for (var i = 0; i < now.Length; i++)
            {
                var current = now[i];
                if (!held[i])
                {
                    now[i] = current + ((current - before[i]) * keep) + gravity;
                }

                before[i] = current;
            }

            for (var i = 1; i < now.Length; i++)
            {
                var w0 = held[i - 1] ? 0f : inverseMass;
                var w1 = held[i] ? 0f : inverseMass;
                // Two held neighbours cannot be corrected. Those on one pin also share a position,
                // so going on would divide by a distance of zero.
                if (w0 + w1 <= 0f)
                {
                    continue;
                }

                var delta = now[i] - now[i - 1];
                var distance = delta.Length();
                var normal = delta / distance;
                var correction = (distance - segment) / (w0 + w1 + alpha);
                // The next constraint reads this moved particle, so the order from first to last
                // is part of the result.
                now[i - 1] += normal * (w0 * correction);
                now[i] -= normal * (w1 * correction);
            }
        }
    }
}
