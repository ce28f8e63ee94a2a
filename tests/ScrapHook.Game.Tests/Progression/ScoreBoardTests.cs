/*
 * Runs the ranking board inside a headless level and checks how its rows are built, filled, named
 * and paid. The board comes into being only after a delay, so most tests start through
 * StartBuiltBoard, which steps the level past it, and then reach the board through the static
 * ScoreBoard.Instance. Texts are read with Labels, which goes through Shown and so also asserts
 * that exactly one of a row's two looks is active. Each level is disposed at the end of its test.
 */
using ScrapHook.Game.Content;
using ScrapHook.Game.Progression;
using ScrapHook.Platform.Diagnostics;
using ScrapHook.Platform.Scenes;
using ScrapHook.Platform.UI;

namespace ScrapHook.Game.Tests.Progression;

public class ScoreBoardTests
{
    /// <summary>
    /// CarCount leaves one car out: 4 here gives the roster of 5 that the row counts and places
    /// below rely on.
    /// </summary>
    private static readonly LevelRowContent[] FiveCars = [new(CarHealth: 100f, Radius: 8f, HarpoonLevel: 0, CarCount: 4)];

    private static ScoreBoard Board => ScoreBoard.Instance ?? throw new InvalidOperationException("no ScoreBoard");

    /// <summary>
    /// The caller owns the returned level and must dispose it; Board is read only while that level
    /// is up.
    /// </summary>
    private static LevelHost StartBuiltBoard(int seed = 7)
    {
        var level = LevelHost.Start(FiveCars, seed: seed);
        level.StepSeconds(ScoreBoard.BuildDelaySeconds + 0.02f);
        return level;
    }

    /// <summary>
    /// The exclusive or fails both when the two looks are active together and when neither is, so a
    /// caller can take the returned look as the visible one.
    /// </summary>
    private static ScoreTabPanelProperties Shown(ScoreTab row)
    {
        var opponent = row.defaultScoreTabPanelProperties.panel!.ActiveSelf;
        var player = row.playerScoreTabPanelProperties.panel!.ActiveSelf;
        Assert.True(opponent ^ player, $"row {row.rank} shows {(opponent ? "both looks" : "no look")}");
        return player ? row.playerScoreTabPanelProperties : row.defaultScoreTabPanelProperties;
    }

    private static (string Rank, string Name, string Money) Labels(ScoreTab row)
    {
        var look = Shown(row);
        return (look.rankText!.Content, look.nameText!.Content, look.moneyText!.Content);
    }

    [Fact]
    public void Half_a_second_after_load_the_board_has_one_empty_row_per_car_with_its_place_and_money()
    {
        using var level = LevelHost.Start(FiveCars);
        // Stops 0.04 s short of the delay to prove that no row exists yet; the next 0.06 s ends
        // 0.02 s past it.
        level.StepSeconds(ScoreBoard.BuildDelaySeconds - 0.04f);
        Assert.Empty(Board.scoreTabs);

        level.StepSeconds(0.06f);

        Assert.Equal(5, level.Roster.cars.Count);
        var rows = Board.scoreTabs;
        Assert.Equal([1, 2, 3, 4, 5], rows.Select(row => row.rank));
        Assert.Equal([150, 80, 40, 0, 0], rows.Select(row => row.money));
        Assert.Equal(
            [("1st", " ", "+150"), ("2nd", " ", "+80"), ("3rd", " ", "+40"), ("4th", " ", "+0"), ("5th", " ", "+0")],
            rows.Select(Labels));
        Assert.All(rows, row => Assert.False(row.playerScoreTabPanelProperties.panel!.ActiveSelf));
        // The template the rows are made from must not be counted as a row itself.
        Assert.All(rows, row => Assert.NotSame(Board.scoreTab, row));
        for (var i = 0; i < rows.Count; i++)
        {
            Assert.Same(Board.scoreTabsParent, rows[i].Transform.Parent);
            // Sibling order has to equal place order, because the stacking under the parent
            // follows it.
            Assert.Equal(i, rows[i].Transform.GetSiblingIndex());
        }
    }

    [Theory]
    [InlineData(1, "1st", 150)]
    [InlineData(2, "2nd", 80)]
    [InlineData(3, "3rd", 40)]
    [InlineData(4, "4th", 0)]
    [InlineData(11, "11th", 0)]
    [InlineData(12, "12th", 0)]
    [InlineData(13, "13th", 0)]
    [InlineData(21, "21th", 0)]
    [InlineData(22, "22th", 0)]
    [InlineData(23, "23th", 0)]
    public void A_place_shows_its_ending_and_pays_only_from_third_up(int place, string text, int pays)
    {
        using var level = StartBuiltBoard();
        var row = Board.scoreTabs[0];

        // Row 0 was built as first place with 150, so place 4 must replace the number, the text
        // and the money, ending at 0 and "+0".
        row.SetUI("Rust Baron", place, false);

        Assert.Equal((place, pays), (row.rank, row.money));
        Assert.Equal((text, "Rust Baron", "+" + pays), Labels(row));
    }

    [Fact]
    public void Keeping_the_place_and_switching_looks_writes_only_into_the_shown_look()
    {
        using var level = StartBuiltBoard();
        var row = Board.scoreTabs[1];

        // KeepRank stands in for a place: the row stays second with 80 while the name and the look
        // change.
        row.SetUI(ScoreBoard.PlayerName, ScoreTab.KeepRank, true);

        Assert.Equal((2, 80), (row.rank, row.money));
        Assert.Same(row.playerScoreTabPanelProperties, Shown(row));
        Assert.Equal(("2nd", "You", "+80"), Labels(row));
        // The hidden look still holds the blank name from the build, which shows that only the
        // visible one was written.
        Assert.Equal(" ", row.defaultScoreTabPanelProperties.nameText!.Content);

        row.SetUI("Lone Wolf", ScoreTab.KeepRank, false);

        Assert.Same(row.defaultScoreTabPanelProperties, Shown(row));
        Assert.Equal(("2nd", "Lone Wolf", "+80"), Labels(row));
        Assert.Equal("You", row.playerScoreTabPanelProperties.nameText!.Content);
    }

    [Theory]
    [InlineData(1, 150)]
    [InlineData(2, 80)]
    [InlineData(3, 40)]
    [InlineData(4, 0)]
    [InlineData(5, 0)]
    public void The_player_finishing_at_a_place_reads_You_and_is_paid_that_place(int place, int pays)
    {
        using var level = StartBuiltBoard();
        var money = MoneyManager.Instance!;
        money.SetMoney(25f);

        var row = Board.FillRank(place, isPlayer: true)!;
        // SetMoney adds to the total instead of replacing it: 25 and then 150 for first place
        // gives 175.
        money.SetMoney(row.money);

        Assert.Equal(place, row.rank);
        Assert.Equal(ScoreBoard.PlayerName, Labels(row).Name);
        Assert.Same(row.playerScoreTabPanelProperties, Shown(row));
        Assert.Equal(25f + pays, money.GetTotalMoney());
    }

    [Fact]
    public void A_car_finishing_fills_its_row_with_the_texts_the_board_was_built_with()
    {
        // Each window fills another place (from 4th up, whose place text is made from its number), as each
        // explosion of a fight does.
        using var level = StartBuiltBoard();
        var built = Board.scoreTabs.Select(Labels).ToList();
        var place = 5;
        // The lambda lowers the captured place on each call, so no row is filled twice. Zero bytes
        // means that filling a row creates no new string.
        Assert.Equal(0, AllocationMeter.FewestBytes(3, () => Board.FillRank(place--, isPlayer: false)));

        // Walks just the places the meter really filled, from 5 down to the one above where the
        // counter stopped; three calls would leave it at 2 and check 5, 4 and 3.
        for (var filled = 5; filled > place; filled--)
        {
            var shown = Labels(Board.scoreTabs[filled - 1]);
            // Same, not Equal: an equal text built anew would pass a comparison by value but cost
            // an allocation.
            Assert.Same(built[filled - 1].Rank, shown.Rank);
            Assert.Same(built[filled - 1].Money, shown.Money);
        }
    }

    [Fact]
    public void Filling_from_the_bottom_up_leaves_every_row_named_with_opponents_from_the_list()
    {
        using var level = StartBuiltBoard();

        foreach (var (place, isPlayer) in new[] { (5, false), (4, true), (3, false), (2, false), (1, false) })
        {
            Assert.Same(Board.scoreTabs[place - 1], Board.FillRank(place, isPlayer));
        }

        var names = Board.scoreTabs.Select(row => Labels(row).Name).ToList();
        Assert.Equal("You", names[3]);
        // The player's name is taken out first, since the list is checked for opponents only.
        names.RemoveAt(3);
        Assert.All(names, name => Assert.Contains(name, FakeNameList.spBotNames));
        Assert.Equal([1, 2, 3, 4, 5], Board.scoreTabs.Select(row => row.rank));
    }

    [Fact]
    public void Opponent_names_follow_the_engine_seed_and_independent_draws_may_repeat()
    {
        string[] FillWithSeed(int seed)
        {
            using var level = StartBuiltBoard();
            // Seeding after the board is built keeps draws made during loading from shifting the
            // names.
            level.Host.Engine.Random.Seed(seed);
            return [.. Enumerable.Range(1, 5).Select(place => Labels(Board.FillRank(place, false)!).Name)];
        }

        Assert.Equal(FillWithSeed(41), FillWithSeed(41));
        Assert.NotEqual(FillWithSeed(41), FillWithSeed(42));

        using var level = StartBuiltBoard();
        level.Host.Engine.Random.Seed(5);
        var first = Labels(Board.FillRank(5, false)!).Name;
        // The same seed repeats the same draw, and place 4 accepts the name place 5 already has:
        // names are not made unique.
        level.Host.Engine.Random.Seed(5);
        Assert.Equal(first, Labels(Board.FillRank(4, false)!).Name);
    }

    [Fact]
    public void A_place_without_a_row_is_logged_and_answers_no_row()
    {
        using var level = StartBuiltBoard();
        level.Host.ExpectError("no ranking row for place 6");

        Assert.Null(Board.FillRank(6, isPlayer: true));
        Assert.True(level.Host.Log.Contains("no ranking row for place 6"));
        // The refused place must leave the five existing rows blank.
        Assert.All(Board.scoreTabs, row => Assert.Equal(" ", Labels(row).Name));
    }

    [Fact]
    public void Shown_on_a_panel_the_rows_stack_from_the_top_in_place_order()
    {
        using var level = StartBuiltBoard();
        for (var holder = Board.scoreTabsParent!.Parent; holder is not null; holder = holder.Parent)
        {
            // The rows sit under holders that may be inactive, and layout needs the whole chain
            // above them active before the next step.
            holder.SceneObject.SetActive(true);
        }

        level.Step();

        var tops = Board.scoreTabs.Select(row => row.SceneObject.GetComponent<RectTransform>()!.AnchoredPosition.Y).ToList();
        // Rows are 72 units apart going down, so the fifth sits at 4 × -72 = -288.
        Assert.Equal([0f, -72f, -144f, -216f, -288f], tops);
    }
}
