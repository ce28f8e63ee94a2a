using ScrapHook.Scenarios;

namespace ScrapHook.Game.Tests.Fight;

/// <summary>Whole fights through the fight runner's engine: a seed replays the same fights, and every fight ends.</summary>
public class SeededFightTests
{
    private static List<FightResult> PlayFights(int level, int seed, int count)
    {
        using var runner = new FightRunner(level, seed);
        var results = new List<FightResult>();
        for (var i = 1; i <= count; i++)
        {
            results.Add(runner.PlayFight(i));
        }

        return results;
    }

    [Fact]
    public void The_same_seed_plays_the_same_fights_twice_in_one_process()
    {
        var first = PlayFights(level: 1, seed: 1, count: 2);
        var second = PlayFights(level: 1, seed: 1, count: 2);

        Assert.Equal(first, second);
        Assert.All(first, fight => Assert.True(fight.Ended, $"fight {fight.Index} hit the time limit"));
    }

    [Theory]
    [InlineData(3, 12, 4)]
    [InlineData(6, 12, 2)]
    public void Every_seeded_fight_ends_and_keeps_the_rules_of_a_fight(int level, int seed, int count)
    {
        foreach (var fight in PlayFights(level, seed, count))
        {
            Assert.True(fight.KeepsInvariants, fight.ToString());
        }
    }

    // Fights that ran to the old ten-minute limit: two cars trading rips and heals for ever, a car wedged behind a
    // corner prop, a car on its roof, a car sat on the floor out of everyone's reach.
    [Theory]
    [InlineData(6, 19)]
    [InlineData(8, 48)]
    [InlineData(9, 7)]
    [InlineData(10, 4)]
    public void A_fight_that_once_stalled_ends_within_four_minutes(int level, int seed)
    {
        var fight = PlayFights(level, seed, 1)[0];

        Assert.True(fight.KeepsInvariants, fight.ToString());
        Assert.True(fight.DurationSeconds <= 240f, fight.ToString());
    }
}
