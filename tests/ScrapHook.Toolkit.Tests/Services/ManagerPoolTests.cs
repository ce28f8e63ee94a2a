/*
 * Drives the object pool in a hosted engine and reads its public lists to see which items are
 * active, which are inactive and in what order. Build lays out the scene, fills in the pool's
 * fields and runs one step, so a test starts from one active item and the rest inactive. The tests
 * then hand items out directly, through the trigger callback or through simulated input, and check
 * the order, the limit, the placement and the reset. Items are named by index, which lets a list
 * be compared as plain text.
 */
using System.Numerics;
using ScrapHook.Platform.Diagnostics;
using ScrapHook.Platform.Input;
using ScrapHook.Platform.Physics;
using ScrapHook.Platform.Scenes;
using ScrapHook.Toolkit.Services;
using ScrapHook.Toolkit.Tests.Support;

namespace ScrapHook.Toolkit.Tests.Services;

public sealed class ManagerPoolTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so no scene, input or log line
    /// carries over from one test to the next.
    /// </summary>
    private readonly ToolkitHost toolkit = new();

    public void Dispose() => toolkit.Dispose();

    // A pool root with its two parents; the first item starts active, the others inactive.
    private ManagerPool Build(int items, int limit)
    {
        var engine = toolkit.Engine;
        var root = new SceneObject(engine, "Pool").Transform;
        var active = new SceneObject(engine, "Active", root).Transform;
        var inactive = new SceneObject(engine, "Inactive", root).Transform;
        for (int i = 0; i < items; i++)
        {
            var item = new SceneObject(engine, "Item" + i, i == 0 ? active : inactive);
            // Gravity would move the bodies and give them speed during a step, and the checks on
            // position and velocity would then no longer depend on the pool alone.
            item.AddComponent<Rigidbody>().useGravity = false;
            item.AddComponent<ItemPool>();
            item.SetActive(i == 0);
        }
        var pool = new SceneObject(engine, "ManagerPool").AddComponent<ManagerPool>(p =>
        {
            p.poolTranform = root;
            p.activePoolTransform = active;
            p.deActivePoolTransform = inactive;
            p.concurrentActiveObjectCount = limit;
        });
        // The pool's lists and its lowered limit are read only after this step, so callers get a
        // pool that has already started.
        toolkit.Host.Step();
        return pool;
    }

    private static string[] Names(List<ItemPool> items) => items.ConvertAll(i => i.Name).ToArray();

    [Fact]
    public void With_three_items_and_limit_two_each_hand_out_after_the_first_retires_the_oldest()
    {
        // The active list starts as Item0 and the inactive one as Item1, Item2. The first hand out
        // takes Item2 from the end and fills the limit of two. The second takes Item1 and retires
        // Item0, the oldest at index 0. The item is chosen before the retired one can be picked,
        // or Item0 would come straight back.
        var pool = Build(3, 2);
        Assert.Equal(["Item0", "Item1", "Item2"], Names(pool.pool));
        Assert.Same(pool.activePool[0], pool.latestActivatedItem);

        var first = pool.GetNextPool()!;
        Assert.Equal("Item2", first.Name);
        Assert.Equal(["Item0", "Item2"], Names(pool.activePool));
        Assert.Equal(["Item1"], Names(pool.deActivePool));

        var second = pool.GetNextPool()!;
        Assert.Equal("Item1", second.Name);
        Assert.Equal(["Item2", "Item1"], Names(pool.activePool));
        Assert.Equal(["Item0"], Names(pool.deActivePool));
        Assert.False(pool.deActivePool[0].SceneObject.ActiveSelf);
        Assert.Same(pool.deActivePoolTransform, pool.deActivePool[0].Transform.Parent);

        // Last in, first out: the item retired last comes back next.
        Assert.Equal("Item0", pool.GetNextPool()!.Name);
        Assert.Equal(2, pool.activePool.Count);
        foreach (var item in pool.activePool)
        {
            Assert.True(item.SceneObject.ActiveSelf);
            Assert.Same(pool.activePoolTransform, item.Transform.Parent);
        }
    }

    [Fact]
    public void The_limit_drops_to_the_item_count_less_one()
    {
        // Five items with a limit of ten give 5 - 1 = 4, which keeps one item inactive for the
        // next hand out. Of the twelve calls the first three fill the active list from one to
        // four, and the other nine swap one item for another.
        var pool = Build(5, 10);
        Assert.Equal(4, pool.concurrentActiveObjectCount);
        for (int i = 0; i < 12; i++)
            pool.GetNextPool();
        Assert.Equal(4, pool.activePool.Count);
        Assert.Single(pool.deActivePool);
    }

    [Fact]
    public void A_handed_out_item_lands_at_a_random_spot_inside_the_box_with_no_leftover_velocity()
    {
        // With two items and a limit of one, each hand out swaps the pair: Item1 comes out first,
        // the next call retires it, and the one after that brings it back.
        var pool = Build(2, 1);
        var item = pool.GetNextPool()!;
        var p = item.Transform.Position;
        Assert.InRange(p.X, -5f, 5f);
        Assert.InRange(p.Y, -2f, 2f);
        Assert.InRange(p.Z, -5f, 5f);
        toolkit.Host.Step();

        // The speed is set while the item is active, so the zero read after the next hand out must
        // come from its retirement.
        item.rb!.velocity = new Vector3(4, 0, 0);
        pool.GetNextPool();
        Assert.False(item.SceneObject.ActiveSelf);
        Assert.Equal(Vector3.Zero, item.rb.velocity);
        Assert.Same(item, pool.GetNextPool());
        // The position is drawn again on each hand out; two equal random draws are possible in
        // principle but very unlikely.
        Assert.NotEqual(p, item.Transform.Position);
    }

    [Fact]
    public void OnPoolObjectTriggered_places_the_next_item_360_units_along_minus_x_facing_away_from_the_origin()
    {
        var pool = Build(3, 2);
        var previous = pool.latestActivatedItem!;
        previous.Transform.Position = new Vector3(-10, 1, 20);
        pool.OnPoolObjectTriggered();

        var placed = pool.latestActivatedItem!;
        Assert.NotSame(previous, placed);
        // Only x moves: -10 - 360 = -370, while y and z are taken over from the previous item.
        Assert.Equal(new Vector3(-370, 1, 20), placed.Transform.Position);
        // The direction from the origin to the item is its own position scaled to length one, here
        // about (-0.9985, 0.0027, 0.0540). Only x and z are compared, to four decimals.
        var away = Vector3.Normalize(new Vector3(-370, 1, 20));
        Assert.Equal(away.X, placed.Transform.Forward.X, 4);
        Assert.Equal(away.Z, placed.Transform.Forward.Z, 4);
        Assert.Contains("#ManagerPool: OnPoolObjectTriggered", toolkit.Lines(LogLevel.Info));
    }

    [Fact]
    public void Any_key_click_or_touch_going_down_hands_out_an_item()
    {
        var pool = Build(3, 2);
        toolkit.Host.KeyDown(Key.Space);
        // The key stays down for three steps but gives one item, because only the step in which it
        // goes down counts.
        toolkit.Host.Step(3);
        Assert.Equal(2, pool.activePool.Count);
        Assert.Single(pool.deActivePool);
        toolkit.Host.KeyUp(Key.Space);
        toolkit.Host.PointerDown(new Vector2(10, 10));
        toolkit.Host.Step();
        // One line comes from the key and one from the pointer; the key's release adds none.
        Assert.Equal(2, toolkit.Lines(LogLevel.Info).Count(l => l == "#ManagerPool: GetNextPool"));
    }

    [Fact]
    public void SetDefaults_puts_the_first_item_back_active_and_the_rest_inactive()
    {
        var pool = Build(3, 2);
        // Two hand outs leave two items active and one inactive, so the reset has to change both
        // lists and the counter to reach one and two.
        pool.GetNextPool();
        pool.GetNextPool();
        pool.SetDefaults();

        Assert.Single(pool.activePool);
        Assert.Equal(2, pool.deActivePool.Count);
        Assert.True(pool.activePool[0].SceneObject.ActiveSelf);
        Assert.All(pool.deActivePool, i => Assert.False(i.SceneObject.ActiveSelf));
        Assert.Equal(1, pool.concurrentActiveObjectCounter);
        Assert.Same(pool.activePool[0], pool.latestActivatedItem);
        Assert.Equal(3, pool.pool.Count);
    }

    [Fact]
    public void With_no_inactive_item_left_a_hand_out_is_refused_with_an_error_line()
    {
        toolkit.Host.ExpectError("#ManagerPool: No inactive item left to hand out");
        // One item less one would give a limit of zero, but the limit stops at one. The only item
        // is already active, so the inactive list is empty and the hand out returns null.
        var pool = Build(1, 2);
        Assert.Equal(1, pool.concurrentActiveObjectCount);
        Assert.Null(pool.GetNextPool());
        Assert.Contains("#ManagerPool: No inactive item left to hand out", toolkit.Lines(LogLevel.Error));
    }
}
