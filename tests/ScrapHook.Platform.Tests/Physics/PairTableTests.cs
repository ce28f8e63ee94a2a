using ScrapHook.Platform.Physics;

namespace ScrapHook.Platform.Tests.Physics;

public sealed class PairTableTests
{
    // The trigger calls go out in the order the pair table walks its pairs, and seeded fights were recorded with a
    // dictionary's enumeration order: after any run of adds, removes (in a walk or alone) and clears, the table
    // must walk its pairs as such a dictionary enumerates them.
    [Theory]
    [InlineData(1, 4)]
    [InlineData(2, 4)]
    [InlineData(3, 64)]
    [InlineData(4, 512)]
    public void The_table_walks_its_pairs_in_the_order_a_dictionary_enumerates_them_after_the_same_changes(int seed, int capacity)
    {
        var random = new Random(seed);
        var table = new PairTable<int>(capacity);
        var reference = new Dictionary<long, int>(capacity);
        for (var op = 0; op < 6000; op++)
        {
            var roll = random.Next(100);
            if (roll < 80)
            {
                var key = ((long)random.Next(30) << 32) | (uint)random.Next(30);
                ref var value = ref table.GetOrAdd(key, out var existed);
                Assert.Equal(reference.ContainsKey(key), existed);
                value = op;
                reference[key] = op;
            }
            else if (roll < 99)
            {
                // A walk that drops some pairs as it goes, as a step drops the pairs it no longer found.
                var dropped = new List<long>();
                for (var slot = 0; slot < table.End; slot++)
                {
                    if (table.IsLive(slot) && random.Next(10) == 0)
                    {
                        dropped.Add(table.KeyAt(slot));
                        table.RemoveAt(slot);
                    }
                }

                foreach (var key in dropped)
                {
                    reference.Remove(key);
                }
            }
            else
            {
                table.Clear();
                reference.Clear();
            }

            var walked = new List<(long, int)>();
            for (var slot = 0; slot < table.End; slot++)
            {
                if (table.IsLive(slot))
                {
                    walked.Add((table.KeyAt(slot), table.At(slot)));
                }
            }

            Assert.Equal(reference.Select(e => (e.Key, e.Value)), walked);
            Assert.Equal(reference.Count, table.Count);
        }
    }
}
