/*
 * Checks random picks, removals and shuffles on lists, and the helpers that fetch and split
 * dictionary pairs. Tests that depend on a random sequence start a host with a fixed seed, because
 * the list helpers draw from the engine's generator; the others assert only what holds for any
 * draw.
 */
using ScrapHook.Platform.Hosting;
using ScrapHook.Toolkit.Util;

namespace ScrapHook.Toolkit.Tests.Util;

public class ListExtensionsTests
{
    [Fact]
    public void Picks_from_a_one_element_list_answer_that_element()
    {
        using var host = new HeadlessHost();
        List<string> list = ["only"];

        Assert.Equal("only", list.RandomItem());
        Assert.Equal(["only"], list);
        Assert.Equal("only", list.RemoveRandom());
        Assert.Empty(list);
    }

    /// <summary>
    /// Each of the four values is expected 1000 times in 4000 picks with a spread of about 27, so
    /// 850 to 1150 is a wide margin, and the fixed seed makes the counts repeat. The items start at
    /// 10, so subtracting 10 gives the counter index.
    /// </summary>
    [Fact]
    public void Picks_are_uniform_over_every_index_and_removal_takes_the_picked_element()
    {
        using var host = new HeadlessHost(seed: 3);
        int[] items = [10, 11, 12, 13];
        var counts = new int[4];
        for (var i = 0; i < 4000; i++)
        {
            counts[items.RandomItem() - 10]++;
        }
        Assert.All(counts, count => Assert.InRange(count, 850, 1150));

        var list = new List<int>(items);
        var removed = new List<int>();
        while (list.Count > 0)
        {
            var item = list.RemoveRandom();
            // The values are distinct, so finding the item still in the list would mean that
            // another element was removed.
            Assert.DoesNotContain(item, list);
            removed.Add(item);
        }
        removed.Sort();
        Assert.Equal(items, removed);
    }

    /// <summary>
    /// Each call starts and ends its own host with the same seed, so both runs of 20 picks must
    /// agree.
    /// </summary>
    [Fact]
    public void Picks_follow_the_engine_seed()
    {
        int[] items = [1, 2, 3, 4, 5, 6, 7, 8, 9];
        static List<int> Draw(int[] items)
        {
            using var host = new HeadlessHost(seed: 99);
            var drawn = new List<int>();
            for (var i = 0; i < 20; i++) drawn.Add(items.RandomItem());
            return drawn;
        }

        Assert.Equal(Draw(items), Draw(items));
    }

    [Fact]
    public void Picks_from_an_empty_list_fail_with_their_messages()
    {
        using var host = new HeadlessHost();
        var empty = new List<int>();

        Assert.Equal("Cannot select a random item from an empty list",
            Assert.Throws<IndexOutOfRangeException>(() => empty.RandomItem()).Message);
        Assert.Equal("Cannot remove a random item from an empty list",
            Assert.Throws<IndexOutOfRangeException>(() => empty.RemoveRandom()).Message);
    }

    /// <summary>
    /// Sorting hides the order, which leaves only a check for lost or doubled elements. Lists of 0
    /// and 1 elements must pass through unchanged.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(50)]
    public void Shuffle_keeps_the_same_elements(int count)
    {
        var list = Enumerable.Range(0, count).ToList();

        list.Shuffle();

        Assert.Equal(Enumerable.Range(0, count), list.Order());
        if (count < 2) Assert.Equal(Enumerable.Range(0, count), list);
    }

    /// <summary>
    /// Three elements have 3! = 6 orders. With 300 even shuffles the chance of missing one is
    /// negligible.
    /// </summary>
    [Fact]
    public void Shuffle_reaches_every_order_of_three_elements()
    {
        var orders = new HashSet<string>();
        for (var i = 0; i < 300; i++)
        {
            List<char> list = ['a', 'b', 'c'];
            list.Shuffle();
            orders.Add(new string(list.ToArray()));
        }

        Assert.Equal(6, orders.Count);
    }

    [Fact]
    public void Shuffle_follows_the_engine_seed()
    {
        static List<int> Shuffled()
        {
            using var host = new HeadlessHost(seed: 41);
            var list = Enumerable.Range(0, 20).ToList();
            list.Shuffle();
            return list;
        }

        Assert.Equal(Shuffled(), Shuffled());
    }

    [Fact]
    public void Pairs_come_from_the_dictionary_and_split_back_into_key_and_value()
    {
        var prices = new Dictionary<string, int> { ["wheel"] = 40 };

        var pair = prices.GetPair("wheel");
        // Called through its class, because the instance Deconstruct of KeyValuePair would win
        // over an extension in the short syntax.
        Extensions.Deconstruct(pair, out var key, out var value);

        Assert.Equal(("wheel", 40), (key, value));
        Assert.Throws<KeyNotFoundException>(() => prices.GetPair("door"));
    }
}
