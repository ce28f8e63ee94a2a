using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;
using ScrapHook.Platform.Diagnostics;

namespace ScrapHook.Platform.Physics;

/// <summary>
/// Room in a new Jitter2 world's own tables and pools, and in each new body's contact sets, made with them, so that
/// the contacts and islands of the first fight a world plays (the scenario runner plays each fight in a new engine)
/// are not where those grow. After a 5-car fight the world's tables had grown to room for 64 pooled contact pairs,
/// 64 sorted contacts, 32 island ranges and 89 island handles. Capacity changes no order: lists, stacks, sets and
/// dictionaries keep their entries where they are when they grow, and a pooled pair or island is a blank one either
/// way. No Jitter2 body, shape or id is made here.
/// </summary>
internal static class JitterRoom
{
    public const int Pairs = 128;
    public const int Islands = 64;
    public const int BodiesPerIsland = 32;
    public const int ContactsPerBody = 16;
    public const int ContactsPerStaticBody = 32;
    public const int MovedShapes = 256;

    private const BindingFlags Internal = BindingFlags.Instance | BindingFlags.NonPublic;

    /// <summary>Contact pairs made room for per body in play, once a scene has more bodies than a 5-car fight (a
    /// stress arena of 96 cars had about 400 pairs at once with 250 bodies in play).</summary>
    public const int PairsPerBody = 2;

    /// <summary>Makes the room in <paramref name="world"/>; a table the library no longer has is logged and left to
    /// grow as it fills.</summary>
    public static void Reserve(World world, Log log)
    {
        PushPairs(world, Pairs);
        var islands = IslandPool(world);
        islands.EnsureCapacity(Islands);
        for (var i = 0; i < Islands; i++)
        {
            var island = new Island();
            IslandBodies(island).EnsureCapacity(BodiesPerIsland);
            islands.Push(island);
        }

        Grow(world.DynamicTree, "movedProxies", MovedShapes, log);
        Grow(world.DynamicTree, "freeNodes", MovedShapes, log);
        GrowTables(world, log, Pairs, Islands);
    }

    /// <summary>
    /// Room for a scene with more bodies than <see cref="Reserve"/> made it for: pairs for
    /// <paramref name="bodiesInPlay"/> bodies, island tables for every body made (wrecks made ahead included), in
    /// doubling steps. Answers the pairs the world has room for now; <paramref name="pairsMade"/> is what it had.
    /// </summary>
    public static int GrowFor(World world, Log log, int bodiesInPlay, int pairsMade)
    {
        var pairs = Math.Max(pairsMade, Pairs);
        while (pairs < PairsPerBody * bodiesInPlay)
        {
            pairs *= 2;
        }

        var islands = Islands;
        while (islands < world.RigidBodies.Count)
        {
            islands *= 2;
        }

        if (pairs == pairsMade && islands <= IslandPool(world).EnsureCapacity(0))
        {
            return pairsMade;
        }

        PushPairs(world, pairs - Math.Max(pairsMade, Pairs));
        IslandPool(world).EnsureCapacity(islands);
        GrowTables(world, log, pairs, islands);

        // Every shape of a body rebuilt or flung off frees tree nodes at once.
        Grow(world.DynamicTree, "freeNodes", Math.Max(MovedShapes, 4 * islands), log);
        Grow(world.DynamicTree, "movedProxies", Math.Max(MovedShapes, 4 * islands), log);
        return pairs;
    }

    private static void PushPairs(World world, int count)
    {
        var pool = ArbiterPool(world);
        pool.EnsureCapacity(pool.Count + count);
        for (var i = 0; i < count; i++)
        {
            pool.Push(new Arbiter());
        }
    }

    private static void GrowTables(World world, Log log, int pairs, int islands)
    {
        InactivateIslands(world).EnsureCapacity(islands);
        DispatchArbiters(world).EnsureCapacity(pairs);
        HandleToIsland(world).EnsureCapacity(Math.Max(2 * pairs, islands));
        Grow(world, "islandRanges", islands, log);
        Grow(world, "sortedContacts", pairs, log);
        Grow(world, "deferredArbiters", pairs, log);
        Grow(world, "brokenArbiters", pairs, log);
        if (Field(world, "arbiters", log) is { } arbiters)
        {
            if (Field(arbiters, "dictionaries", log) is IEnumerable shards)
            {
                foreach (var shard in shards)
                {
                    EnsureCapacity(shard, pairs / 8, "arbiters", log);
                }
            }
        }
    }

    /// <summary>Room for a new body's first contacts and connections. A static body (the floor, a wall) meets every
    /// car and wreck piece that lands on it, and joins no island, so it has no connections.</summary>
    public static void ForBody(RigidBody body, bool isStatic = false)
    {
        if (isStatic)
        {
            CompoundClearing.ContactsOf(body).EnsureCapacity(ContactsPerStaticBody);
            return;
        }

        CompoundClearing.ContactsOf(body).EnsureCapacity(ContactsPerBody);
        BodyConnections(body).EnsureCapacity(ContactsPerBody);

        // The island a body is made with may be a new one (the pool runs dry while wrecks are made ahead); islands
        // go back to the pool and out again, so each one made has the room of a pooled one.
        IslandBodies(body.Island).EnsureCapacity(BodiesPerIsland);
    }

    // Tables whose element types the library keeps to itself are reached by name, once per world.
    private static void Grow(object owner, string name, int room, Log log)
    {
        if (Field(owner, name, log) is { } table)
        {
            EnsureCapacity(table, room, name, log);
        }
    }

    private static object? Field(object owner, string name, Log log)
    {
        var value = owner.GetType().GetField(name, Internal)?.GetValue(owner);
        if (value is null)
        {
            log.Error($"Physics: Jitter2's {owner.GetType().Name} has no '{name}'; that table grows as it fills.");
        }

        return value;
    }

    private static void EnsureCapacity(object table, int room, string name, Log log)
    {
        if (table.GetType().GetMethod("EnsureCapacity", BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, [typeof(int)]) is { } ensure)
        {
            ensure.Invoke(table, [room]);
        }
        else
        {
            log.Error($"Physics: Jitter2's '{name}' takes no room ahead; it grows as it fills.");
        }
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "arbiterPool")]
    private static extern ref Stack<Arbiter> ArbiterPool(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "islandPool")]
    private static extern ref Stack<Island> IslandPool(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "inactivateIslands")]
    private static extern ref Stack<(Island Island, bool RaiseEvent)> InactivateIslands(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "dispatchArbiters")]
    private static extern ref List<Arbiter> DispatchArbiters(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "handleToIsland")]
    private static extern ref Dictionary<int, int> HandleToIsland(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalBodies")]
    private static extern ref HashSet<RigidBody> IslandBodies(Island island);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConnections")]
    private static extern ref List<RigidBody> BodyConnections(RigidBody body);
}
