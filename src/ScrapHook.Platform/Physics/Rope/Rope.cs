using System.Numerics;
using ScrapHook.Platform.Rendering;
using ScrapHook.Platform.Scenes;

namespace ScrapHook.Platform.Physics;

/// <summary>
/// A cord of particles joined by distance constraints, solved in small substeps of each physics step
/// (position-based, with a compliance per constraint: 0 is rigid, larger values stretch more easily).
/// <see cref="RopeAttachment"/>s pin groups of particles to transforms. The rope only follows its ends: it
/// never pushes rigid bodies. When a <see cref="line"/> is set, the rope writes its particles into it every frame,
/// so the cord is drawn where the particles are.
/// </summary>
public sealed class Rope : Behaviour
{
    /// <summary>Number of particles, at least 2; read when the rope is laid out.</summary>
    public int particleCount = 16;

    /// <summary>Length of the whole rope at rest, world units.</summary>
    public float restLength = 2f;

    /// <summary>Stretch compliance of each distance constraint (inverse stiffness); 0 is rigid.</summary>
    public float stretchCompliance = 0.001f;

    /// <summary>Mass of one particle; with the compliance it sets how far the rope sags and stretches.</summary>
    public float particleMass = 0.1f;

    /// <summary>Fraction of a particle's velocity lost per substep.</summary>
    public float damping = 0.02f;

    /// <summary>Multiplier of the world's gravity on the particles.</summary>
    public float gravityScale = 1f;

    /// <summary>Substeps per physics step; more give a stiffer, steadier rope.</summary>
    public int substeps = 8;

    /// <summary>The line that draws the cord, or none.</summary>
    public LineRenderer? line;

    [NonCopied]
    private readonly List<RopeAttachment> attachments = new();

    [NonCopied]
    private Vector3[] positions = [];

    [NonCopied]
    private Vector3[] previous = [];

    [NonCopied]
    private bool[] pinned = [];

    [NonCopied]
    private bool laidOut;

    /// <summary>Particles in world space, from the first to the last.</summary>
    public ReadOnlySpan<Vector3> Positions => positions;

    public int ParticleCount => positions.Length;

    /// <summary>Sum of the segment lengths now.</summary>
    public float CurrentLength
    {
        get
        {
            var length = 0f;
            for (var i = 1; i < positions.Length; i++)
            {
                length += Vector3.Distance(positions[i - 1], positions[i]);
            }

            return length;
        }
    }

    /// <summary>Puts the particles on a straight line from <paramref name="from"/> to <paramref name="to"/>, at rest.</summary>
    public void LayOut(Vector3 from, Vector3 to)
    {
        var count = Math.Max(2, particleCount);
        if (positions.Length != count)
        {
            positions = new Vector3[count];
            previous = new Vector3[count];
            pinned = new bool[count];
        }

        for (var i = 0; i < count; i++)
        {
            positions[i] = previous[i] = Vector3.Lerp(from, to, i / (float)(count - 1));
        }

        laidOut = true;
        WriteLine();
    }

    internal void Attach(RopeAttachment attachment)
    {
        if (!attachments.Contains(attachment))
        {
            attachments.Add(attachment);
        }
    }

    internal void Detach(RopeAttachment attachment) => attachments.Remove(attachment);

    protected internal override void FixedUpdate() => Step(Time.FixedDeltaTime);

    protected internal override void LateUpdate() => WriteLine();

    /// <summary>One physics step of the rope; the attachments are read once, at its start.</summary>
    public void Step(float dt)
    {
        if (!laidOut)
        {
            LayOutBetweenEnds();
        }

        if (dt <= 0f || !float.IsFinite(dt))
        {
            return;
        }

        Array.Clear(pinned);
        for (var a = 0; a < attachments.Count; a++)
        {
            var attachment = attachments[a];
            if (attachment.Enabled && attachment.target.IsAlive())
            {
                Pin(attachment);
            }
        }

        var count = positions.Length;
        var steps = Math.Max(1, substeps);
        var h = dt / steps;
        var segment = Math.Max(1e-4f, restLength) / (count - 1);
        var inverseMass = 1f / Math.Max(1e-4f, particleMass);
        var alpha = Math.Max(0f, stretchCompliance) / (h * h);
        var gravity = Engine.Physics.Gravity * (gravityScale * h * h);
        var keep = 1f - Math.Clamp(damping, 0f, 1f);

        var now = positions.AsSpan();
        var before = previous.AsSpan(0, now.Length);
        var held = pinned.AsSpan(0, now.Length);

        // Each substep moves every particle, then sweeps the constraints from the first particle to the last; each
        // constraint waits on the one before it (a square root and two divisions on the way). The substeps run here
        // as a wavefront instead of one after the other: substep s + 1 works two particles behind substep s, so no
        // two substeps of one wave touch the same particle. A particle still meets the same steps in the same order
        // (its move, the constraint before it, the one after it, the next substep's move...), so every sum is what
        // the plain order gives; but the sweeps of different substeps no longer wait on one another, and the
        // processor runs them side by side.
        var lastParticle = now.Length - 1;
        for (var t = 0; t <= lastParticle + (2 * (steps - 1)); t++)
        {
            var lastStep = Math.Min(steps - 1, t / 2);
            for (var s = Math.Max(0, (t - lastParticle + 1) / 2); s <= lastStep; s++)
            {
                var i = t - (2 * s);
                var current = now[i];
                if (!held[i])
                {
                    now[i] = current + ((current - before[i]) * keep) + gravity;
                }

                before[i] = current;
                if (i == 0)
                {
                    continue;
                }

                var w0 = held[i - 1] ? 0f : inverseMass;
                var w1 = held[i] ? 0f : inverseMass;
                var total = w0 + w1 + alpha;
                if (w0 + w1 <= 0f)
                {
                    continue;
                }

                var delta = now[i] - now[i - 1];
                var distance = delta.Length();
                if (distance < 1e-6f)
                {
                    continue;
                }

                var normal = delta / distance;
                var correction = (distance - segment) / total;
                now[i - 1] += normal * (w0 * correction);
                now[i] -= normal * (w1 * correction);
            }
        }
    }

    private void Pin(RopeAttachment attachment)
    {
        var count = positions.Length;
        var first = Math.Clamp(attachment.firstParticle < 0 ? count + attachment.firstParticle : attachment.firstParticle, 0, count - 1);
        var last = Math.Min(count - 1, first + Math.Max(1, attachment.particleCount) - 1);
        var point = attachment.target!.Position;
        for (var i = first; i <= last; i++)
        {
            positions[i] = point;
            pinned[i] = true;
        }
    }

    // The first time it runs, the rope lies straight between its first and last attachments (or along its own
    // forward axis when it has fewer than two).
    private void LayOutBetweenEnds()
    {
        var from = Transform.Position;
        var to = from + (Transform.Forward * restLength);
        RopeAttachment? head = null;
        RopeAttachment? tail = null;
        foreach (var attachment in attachments)
        {
            if (!attachment.target.IsAlive())
            {
                continue;
            }

            if (head is null || Order(attachment) < Order(head))
            {
                head = attachment;
            }

            if (tail is null || Order(attachment) > Order(tail))
            {
                tail = attachment;
            }
        }

        if (head is not null)
        {
            from = head.target!.Position;
        }

        if (tail is not null && tail != head)
        {
            to = tail.target!.Position;
        }

        LayOut(from, to);
    }

    private int Order(RopeAttachment attachment) =>
        attachment.firstParticle < 0 ? Math.Max(2, particleCount) + attachment.firstParticle : attachment.firstParticle;

    private void WriteLine()
    {
        if (!line.IsAlive() || positions.Length == 0)
        {
            return;
        }

        if (line!.PositionCount != positions.Length)
        {
            line.PositionCount = positions.Length;
        }

        line.UseWorldSpace = true;
        line.SetPositions(positions);
    }
}
