using System.Numerics;
using ScrapHook.Platform.Input;
using ScrapHook.Platform.Scenes;

namespace ScrapHook.Toolkit.Services;

/// <summary>
/// Recycles a fixed set of scene objects kept under two parents, one for active items and one for inactive ones.
/// Each hand-out activates an inactive item and, once the active ones have reached the limit, retires the oldest,
/// so the number alive stays bounded. A key, mouse button or touch going down hands out the next item.
/// </summary>
public sealed class ManagerPool : Singleton<ManagerPool>
{
    public const string logTag = "ManagerPool";

    /// <summary>How far along -x each item handed out by <see cref="OnPoolObjectTriggered"/> goes from the one before.</summary>
    public const float TriggeredSpacing = 360f;

    public const int MinActiveLimit = 1;
    public const int MaxActiveLimit = 100;

    private static readonly Key[] allKeys = Enum.GetValues<Key>();

    /// <summary>Active items, oldest first.</summary>
    public List<ItemPool> activePool = [];

    /// <summary>Inactive items; the last one is handed out next.</summary>
    public List<ItemPool> deActivePool = [];

    public List<ItemPool> pool = [];
    public Transform? activePoolTransform;
    public Transform? deActivePoolTransform;
    public Transform? poolTranform;

    /// <summary>Limit of active items, 1 to 100; lowered at collection to the item count - 1.</summary>
    public int concurrentActiveObjectCount = 2;

    public int concurrentActiveObjectCounter = 1;
    public ItemPool? latestActivatedItem;

    protected override void Start() => Collect();

    protected override void Update()
    {
        if (AnyWentDown(Engine.Input))
            GetNextPool();
    }

    /// <summary>Hands out the last inactive item, retiring the oldest active one once the limit is reached.
    /// Null, with an error line, when no inactive item is left.</summary>
    public ItemPool? GetNextPool()
    {
        UtilScript.Log(logTag, "GetNextPool");
        if (deActivePool.Count == 0)
        {
            UtilScript.LogError(logTag, "No inactive item left to hand out");
            return null;
        }
        ItemPool item = deActivePool[^1];
        deActivePool.RemoveAt(deActivePool.Count - 1);
        activePool.Add(item);
        item.OnActivated();
        item.Transform.SetParent(activePoolTransform, true);

        int r = concurrentActiveObjectCounter % concurrentActiveObjectCount;
        concurrentActiveObjectCounter++;
        if (r == 0)
        {
            concurrentActiveObjectCounter = concurrentActiveObjectCount;
            ItemPool oldest = activePool[0];
            activePool.RemoveAt(0);
            oldest.OnDeActivated();
            oldest.Transform.SetParent(deActivePoolTransform, true);
            deActivePool.Add(oldest);
        }
        latestActivatedItem = item;
        return item;
    }

    /// <summary>Hands out the next item and places it <see cref="TriggeredSpacing"/> units along -x from the one
    /// handed out before, facing away from the world origin.</summary>
    public void OnPoolObjectTriggered()
    {
        UtilScript.Log(logTag, "OnPoolObjectTriggered");
        Vector3 p = latestActivatedItem.IsAlive() ? latestActivatedItem!.Transform.Position : Vector3.Zero;
        GetNextPool()?.SetPosition(new Vector3(p.X - TriggeredSpacing, p.Y, p.Z));
    }

    /// <summary>Puts every item back to the starting arrangement (the first one active, the rest inactive) and
    /// collects the lists again.</summary>
    public void SetDefaults()
    {
        foreach (var item in pool)
            item.SceneObject.SetActive(false);
        for (int i = 0; i < pool.Count; i++)
        {
            pool[i].Transform.SetParent(i == 0 ? activePoolTransform : deActivePoolTransform, true);
            pool[i].SceneObject.SetActive(i == 0);
        }
        pool.Clear();
        activePool.Clear();
        deActivePool.Clear();
        Collect();
    }

    private void Collect()
    {
        if (poolTranform.IsAlive())
            poolTranform!.SceneObject.GetComponentsInChildren(pool, includeInactive: true);
        CollectChildren(activePoolTransform, activePool);
        CollectChildren(deActivePoolTransform, deActivePool);
        if (activePool.Count == 0)
            UtilScript.LogError(logTag, "No item under the active parent at collection");
        latestActivatedItem = activePool.Count > 0 ? activePool[0] : null;
        concurrentActiveObjectCounter = 1;
        concurrentActiveObjectCount = Math.Clamp(concurrentActiveObjectCount, MinActiveLimit, MaxActiveLimit);
        if (pool.Count - 1 < concurrentActiveObjectCount)
            concurrentActiveObjectCount = Math.Max(MinActiveLimit, pool.Count - 1);
    }

    private static void CollectChildren(Transform? parent, List<ItemPool> into)
    {
        if (!parent.IsAlive())
            return;
        for (int i = 0; i < parent!.ChildCount; i++)
        {
            if (parent.GetChild(i).SceneObject.TryGetComponent(out ItemPool? item) && item is not null)
                into.Add(item);
        }
    }

    private static bool AnyWentDown(InputState input)
    {
        foreach (var key in allKeys)
        {
            if (input.GetKeyDown(key))
                return true;
        }
        if (input.GetMouseButtonDown(MouseButton.Left) || input.GetMouseButtonDown(MouseButton.Right)
            || input.GetMouseButtonDown(MouseButton.Middle))
            return true;
        for (int i = 0; i < input.TouchCount; i++)
        {
            if (input.GetTouch(i).Phase == TouchPhase.Began)
                return true;
        }
        return false;
    }
}
