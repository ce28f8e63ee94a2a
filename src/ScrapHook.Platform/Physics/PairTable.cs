using System.Numerics;

namespace ScrapHook.Platform.Physics;

/// <summary>
/// Values by a long key (the overlapping trigger pairs by pair key), walked in slot order. Slots are handed out as
/// the framework's dictionary hands out its entries (the slot freed last first, else the next unused one), so walking
/// the slots gives the values in the order such a dictionary would enumerate them after the same adds and removes:
/// the order in which the trigger calls go out, which a seeded fight depends on. A walk reads the slots in place, and
/// a value found in the walk is changed or removed there without looking its key up again.
/// </summary>
public sealed class PairTable<TValue>
{
    // A slot's link: the next slot of its bucket (or None), or, for a free slot, the next free one (or None).
    private const int None = -1;

    private int[] buckets = [];
    private Slot[] slots = [];
    private int used;
    private int freeHead = None;
    private int freeCount;
    private int shift = 64;

    public PairTable(int capacity) => EnsureCapacity(Math.Max(capacity, 4));

    public int Count => used - freeCount;

    /// <summary>Slots from 0 to this may hold a pair (see <see cref="IsLive"/>).</summary>
    public int End => used;

    public bool IsLive(int slot) => slots[slot].Live;

    public long KeyAt(int slot) => slots[slot].Key;

    public ref TValue At(int slot) => ref slots[slot].Value;

    public void EnsureCapacity(int capacity)
    {
        if (capacity <= slots.Length)
        {
            return;
        }

        Array.Resize(ref slots, capacity);
        var bucketCount = (int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(capacity, 4));
        if (bucketCount > buckets.Length)
        {
            buckets = new int[bucketCount];
            shift = 64 - BitOperations.Log2((uint)bucketCount);
            Array.Fill(buckets, None);
            for (var i = 0; i < used; i++)
            {
                if (slots[i].Live)
                {
                    ref var bucket = ref buckets[BucketOf(slots[i].Key)];
                    slots[i].Next = bucket;
                    bucket = i;
                }
            }
        }
    }

    /// <summary>The value of <paramref name="key"/>, added (zeroed) when there was none.</summary>
    public ref TValue GetOrAdd(long key, out bool existed)
    {
        ref var bucket = ref buckets[BucketOf(key)];
        for (var i = bucket; i != None; i = slots[i].Next)
        {
            if (slots[i].Key == key)
            {
                existed = true;
                return ref slots[i].Value;
            }
        }

        int slot;
        if (freeCount > 0)
        {
            slot = freeHead;
            freeHead = slots[slot].Next;
            freeCount--;
        }
        else
        {
            if (used == slots.Length)
            {
                EnsureCapacity(Math.Max(4, slots.Length * 2));
                bucket = ref buckets[BucketOf(key)];
            }

            slot = used++;
        }

        ref var entry = ref slots[slot];
        entry.Key = key;
        entry.Live = true;
        entry.Value = default!;
        entry.Next = bucket;
        bucket = slot;
        existed = false;
        return ref entry.Value;
    }

    /// <summary>Frees a live slot; it is the first one handed out again.</summary>
    public void RemoveAt(int slot)
    {
        ref var entry = ref slots[slot];
        ref var link = ref buckets[BucketOf(entry.Key)];
        while (link != slot)
        {
            link = ref slots[link].Next;
        }

        link = entry.Next;
        entry.Live = false;
        entry.Value = default!;
        entry.Next = freeHead;
        freeHead = slot;
        freeCount++;
    }

    public void Clear()
    {
        Array.Fill(buckets, None);
        Array.Clear(slots, 0, used);
        used = 0;
        freeHead = None;
        freeCount = 0;
    }

    private int BucketOf(long key) => (int)(((ulong)key * 0x9E3779B97F4A7C15UL) >> shift);

    private struct Slot
    {
        public long Key;
        public int Next;
        public bool Live;
        public TValue Value;
    }
}
