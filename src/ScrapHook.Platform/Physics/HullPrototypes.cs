using System.Collections.Concurrent;
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace ScrapHook.Platform.Physics;

/// <summary>
/// Convex hulls made once per process for each point set: the hull's mass, inertia and bounds cost about a tenth
/// of a millisecond to work out, and every level load made some sixty of them again. A collider gets a copy that
/// shares only the (never written) vertex data, so no world ever holds another world's or thread's shape.
/// </summary>
internal static class HullPrototypes
{
    private static readonly ConcurrentDictionary<PointSet, Lazy<PointCloudShape>> prototypes = new();

    /// <summary>A hull of <paramref name="points"/> (finite, with volume) of the caller's own.</summary>
    public static PointCloudShape CopyOf(List<Vector3> points) =>
        prototypes.GetOrAdd(new PointSet([.. points]), static set => new Lazy<PointCloudShape>(() => Make(set))).Value.Clone();

    private static PointCloudShape Make(PointSet set)
    {
        var vertices = new Jitter2.LinearMath.JVector[set.Points.Length];
        for (var i = 0; i < vertices.Length; i++)
        {
            vertices[i] = JitterMath.ToJ(set.Points[i]);
        }

        return new PointCloudShape(vertices);
    }

    private sealed class PointSet : IEquatable<PointSet>
    {
        private readonly int hash;

        public PointSet(Vector3[] points)
        {
            Points = points;
            var hashing = new HashCode();
            foreach (var p in points)
            {
                hashing.Add(p);
            }

            hash = hashing.ToHashCode();
        }

        public Vector3[] Points { get; }

        public bool Equals(PointSet? other) =>
            other is not null && hash == other.hash && Points.AsSpan().SequenceEqual(other.Points);

        public override bool Equals(object? obj) => Equals(obj as PointSet);

        public override int GetHashCode() => hash;
    }
}
