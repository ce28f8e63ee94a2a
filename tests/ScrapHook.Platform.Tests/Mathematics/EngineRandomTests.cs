/*
 * Tests the engine's seeded random source: equal seeds give equal sequences, and ranges keep to
 * their bounds. The integer range leaves out its upper bound while the float range may reach it.
 */
using ScrapHook.Platform.Mathematics;

namespace ScrapHook.Platform.Tests.Mathematics;

public class EngineRandomTests
{
    [Fact]
    public void Same_seed_gives_the_same_sequence_and_reseeding_replays_it()
    {
        var a = new EngineRandom(7);
        var b = new EngineRandom(7);
        var first = Enumerable.Range(0, 20).Select(_ => a.Range(0, 1000)).ToArray();
        Assert.Equal(first, Enumerable.Range(0, 20).Select(_ => b.Range(0, 1000)).ToArray());
        // Seeding again has to reset the whole state, since the generator has already given twenty
        // values.
        a.Seed(7);
        Assert.Equal(first, Enumerable.Range(0, 20).Select(_ => a.Range(0, 1000)).ToArray());
        // A new generator is made for each element, so this is the first value of seed 8 repeated
        // twenty times.
        Assert.NotEqual(first, Enumerable.Range(0, 20).Select(_ => new EngineRandom(8).Range(0, 1000)).ToArray());
    }

    [Fact]
    public void Int_range_excludes_the_upper_bound_and_covers_the_rest()
    {
        var random = new EngineRandom(1);
        var seen = new HashSet<int>();
        for (var i = 0; i < 1000; i++)
        {
            seen.Add(random.Range(-2, 3));
        }

        // A thousand draws over five values make it practically certain that each turns up.
        Assert.Equal([-2, -1, 0, 1, 2], seen.Order());
        // An empty or reversed range gives the lower bound instead of throwing.
        Assert.Equal(5, random.Range(5, 5));
        Assert.Equal(5, random.Range(5, 1));
    }

    [Fact]
    public void Float_range_stays_inside_its_inclusive_bounds()
    {
        var random = new EngineRandom(3);
        for (var i = 0; i < 1000; i++)
        {
            Assert.InRange(random.Range(2f, 4f), 2f, 4f);
            Assert.InRange(random.InsideUnitSphere.Length(), 0f, 1.0001f);
            Assert.Equal(1f, random.OnUnitSphere.Length(), 3);
        }

        Assert.Equal(3f, random.Range(3f, 3f));
    }
}
