using System.Numerics;

namespace ScrapHook.Platform.Physics;

/// <summary>
/// Values by a long key (the overlapping trigger pairs by pair key), walked in slot order. Slots are handed out as
/// the framework's dictionary hands out its entries (the slot freed last first, else the next unused one), so walking
/// the slots gives the values in the order such a dictionary would enumerate them after the same adds and removes:
/// the order in which the trigger calls go out, which a seeded fight depends on. A walk reads the slots in place, and
/// a value found in the walk is changed or removed there without looking its key up again. Keys are found by open
/// addressing (each bucket holds its key, at most half the buckets are used), so a look-up mostly reads one bucket.
/// </summary>
public sealed class PairTable<TValue>
{
    private const int None = -1;

    private Bucket[] buckets = [];
    private Slot[] slots = [];
    private int used;
    private int freeHead = None;
    private int freeCount;
    private int mask;
    private int shift;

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
        var bucketCount = (int)BitOperations.RoundUpToPowerOf2((uint)capacity * 2);
        if (bucketCount <= buckets.Length)
        {
            return;
        }

        buckets = new Bucket[bucketCount];
        mask = bucketCount - 1;
        shift = 64 - BitOperations.Log2((uint)bucketCount);
        Array.Fill(buckets, new Bucket { Slot = None });
        for (var i = 0; i < used; i++)
        {
            if (slots[i].Live)
            {
                var at = HomeOf(slots[i].Key);
                while (buckets[at].Slot != None)
                {
                    at = (at + 1) & mask;
                }

                buckets[at] = new Bucket { Key = slots[i].Key, Slot = i };
            }
        }
    }

    /// <summary>The value of <paramref name="key"/>, added (zeroed) when there was none.</summary>
    public ref TValue GetOrAdd(long key, out bool existed)
    {
        var at = HomeOf(key);
        while (buckets[at].Slot != None)
        {
            if (buckets[at].Key == key)
            {
                existed = true;
                return ref slots[buckets[at].Slot].Value;
            }

            at = (at + 1) & mask;
        }

        int slot;
        if (freeCount > 0)
        {
            slot = freeHead;
            freeHead = slots[slot].NextFree;
            freeCount--;
        }
        else
        {
            if (used == slots.Length)
            {
                EnsureCapacity(slots.Length * 2);
                at = HomeOf(key);
                while (buckets[at].Slot != None)
                {
                    at = (at + 1) & mask;
                }
            }

            slot = used++;
        }

        buckets[at] = new Bucket { Key = key, Slot = slot };
        ref var entry = ref slots[slot];
        entry.Key = key;
        entry.Live = true;
        entry.Value = default!;
        existed = false;
        return ref entry.Value;
    }

    /// <summary>Frees a live slot; it is the first one handed out again.</summary>
    public void RemoveAt(int slot)
    {
        ref var entry = ref slots[slot];
        var at = HomeOf(entry.Key);
        while (buckets[at].Slot != slot)
        {
            at = (at + 1) & mask;
        }

        // The buckets after it that were pushed past their home move up, so every key stays reachable from its home.
        var next = at;
        while (true)
        {
            next = (next + 1) & mask;
            if (buckets[next].Slot == None)
            {
                break;
            }

            var home = HomeOf(buckets[next].Key);
            if (((next - home) & mask) >= ((next - at) & mask))
            {
                buckets[at] = buckets[next];
                at = next;
            }
        }

        buckets[at].Slot = None;
        entry.Live = false;
        entry.Value = default!;
        entry.NextFree = freeHead;
        freeHead = slot;
        freeCount++;
    }

    public void Clear()
    {
        Array.Fill(buckets, new Bucket { Slot = None });
        Array.Clear(slots, 0, used);
        used = 0;
        freeHead = None;
        freeCount = 0;
    }

    private int HomeOf(long key) => (int)(((ulong)key * 0x9E3779B97F4A7C15UL) >> shift);

    private struct Bucket
    {
        public long Key;
        public int Slot;
    }

    private struct Slot
    {
        public long Key;
        public int NextFree;
        public bool Live;
        public TValue Value;
    }
}
