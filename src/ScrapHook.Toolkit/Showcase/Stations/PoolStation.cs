/*
 * Sets up five coloured blocks for a ManagerPool and prints the pool's state. Build makes a root
 * with an active and an inactive branch, sorts the blocks into them, and only then adds the pool.
 * PoolReadout does not drive anything: it polls the pool's public lists each frame and rebuilds
 * its text when the latest item or the active count differs from what it last showed.
 */
using System.Numerics;
using System.Text;
using ScrapHook.Platform.Mathematics;
using ScrapHook.Platform.Physics;
using ScrapHook.Platform.Rendering;
using ScrapHook.Platform.Scenes;
using ScrapHook.Platform.UI;
using ScrapHook.Toolkit.Services;

namespace ScrapHook.Toolkit.Showcase.Stations;

/// <summary>The object pool: five numbered blocks, at most four of them out, handed out on any key or click.</summary>
public sealed class PoolStation : IToolkitStation
{
    private static readonly Color[] ItemColors =
    [
        new(0.95f, 0.35f, 0.3f), new(0.3f, 0.7f, 0.95f), new(0.98f, 0.8f, 0.25f), new(0.45f, 0.85f, 0.4f),
        new(0.8f, 0.45f, 0.95f),
    ];

    public string Title => "ManagerPool";

    public string Hint => "Press any key or click: the next block comes out and, past four, the oldest goes back.";

    public void Build(ToolkitStationArea area)
    {
        // The items land at fixed world positions around the origin, so this panel shows the world origin.
        area.ClaimWorldOrigin();
        var engine = area.Engine;
        var root = new SceneObject(engine, "Pool", area.Stage).Transform;
        var active = new SceneObject(engine, "Active", root).Transform;
        var inactive = new SceneObject(engine, "Inactive", root).Transform;
        var mesh = Mesh.CreateBox(new Vector3(0.9f));
        for (int i = 0; i < ItemColors.Length; i++)
        {
            // The names 1 to 5 are what the readout prints. The first block goes under the active
            // branch and the rest under the inactive one.
            var item = new SceneObject(engine, (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture),
                i == 0 ? active : inactive);
            item.Transform.Rotation = MathX.Euler(25f, 35f + 20f * i, 0f);
            item.AddComponent<MeshRenderer>(r =>
            {
                r.Mesh = mesh;
                r.SharedMaterial = new Material { Color = ItemColors[i] };
            });
            item.AddComponent<Rigidbody>(b =>
            {
                // Without gravity and kinematic, a block is not moved by forces and stays where it
                // is put.
                b.useGravity = false;
                b.isKinematic = true;
            });
            item.AddComponent<ItemPool>();
            // Uses the same test as the parent choice above; the two must agree, or a block would
            // sit in one branch with the state of the other.
            item.SetActive(i == 0);
        }
        // Added after the blocks are in their branches, so the pool finds them whenever it first
        // looks.
        var pool = area.Stage.SceneObject.AddComponent<ManagerPool>(p =>
        {
            p.poolTranform = root;
            p.activePoolTransform = active;
            p.deActivePoolTransform = inactive;
            p.concurrentActiveObjectCount = 10;
        });
        var readout = area.Content.SceneObject.AddComponent<PoolReadout>();
        readout.pool = pool;
        readout.text = area.AddLabel("Pool", "", 16f, Vector2.Zero, new Vector2(1f, 0.16f));
    }
}

/// <summary>Lists the pool's active and inactive items whenever one is handed out.</summary>
public sealed class PoolReadout : Behaviour
{
    public ManagerPool pool = null!;
    public Text text = null!;

    private ItemPool? shown;
    /// <summary>
    /// No list has a count of -1, so the first update with a live pool writes the text even if no
    /// item has been handed out.
    /// </summary>
    private int shownActive = -1;
    private readonly StringBuilder line = new();

    protected override void Update()
    {
        // Both values are needed: with the active count steady, a swap shows only in the latest
        // item, while a block going back may change only the count.
        if (!pool.IsAlive() || (ReferenceEquals(shown, pool.latestActivatedItem) && shownActive == pool.activePool.Count))
            return;
        shown = pool.latestActivatedItem;
        shownActive = pool.activePool.Count;
        line.Clear().Append("out: ");
        Names(pool.activePool);
        // Reads the end of the inactive list as the next block, and the count check keeps an empty
        // list from being indexed.
        line.Append("   next: ").Append(pool.deActivePool.Count > 0 ? pool.deActivePool[^1].Name : "none")
            .Append("   limit ").Append(pool.concurrentActiveObjectCount);
        text.Content = line.ToString();
    }

    private void Names(List<ItemPool> items)
    {
        // Puts the space before each name but the first, so items 1 and 2 give "1 2" with no
        // trailing space.
        for (int i = 0; i < items.Count; i++)
            line.Append(i == 0 ? "" : " ").Append(items[i].Name);
    }
}
