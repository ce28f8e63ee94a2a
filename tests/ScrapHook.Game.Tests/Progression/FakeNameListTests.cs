/*
 * Guards the fixed list of bot names: its size and order, the form of each name, the known
 * duplicates and its being read-only. The first 40 entries are plain given names and the nicknames
 * follow, so changing the list means keeping that border and the total of 1182.
 */
using ScrapHook.Game.Progression;

namespace ScrapHook.Game.Tests.Progression;

public class FakeNameListTests
{
    private const int GivenNameCount = 40;
    private static readonly IReadOnlyList<string> Names = FakeNameList.spBotNames;

    [Fact]
    public void Holds_forty_given_names_then_the_nicknames()
    {
        Assert.Equal(1182, Names.Count);
        for (var i = 0; i < GivenNameCount; i++)
        {
            var name = Names[i];
            Assert.True(name.All(char.IsAsciiLetter) && char.IsUpper(name[0]), $"given name {i} \"{name}\"");
        }
    }

    [Fact]
    public void Every_name_has_three_to_twenty_two_characters_of_the_allowed_kinds()
    {
        foreach (var name in Names)
        {
            Assert.InRange(name.Length, 3, 22);
            Assert.True(name.All(c => char.IsAsciiLetterOrDigit(c) || " .-_'".Contains(c)), $"\"{name}\"");
            var words = name.Split(' ');
            Assert.InRange(words.Length, 1, 3);
            // A leading, trailing or double space leaves an empty entry in the split, so this
            // catches all three.
            Assert.DoesNotContain(string.Empty, words);
        }
    }

    [Fact]
    public void Exactly_two_nicknames_stand_twice_and_nothing_else_repeats()
    {
        // The index is kept beside the name to show that both copies of a duplicate lie at 40 or
        // later. Ordinal comparison treats names that differ only in case as different.
        var repeated = Names
            .Select((name, index) => (name, index))
            .GroupBy(entry => entry.name, StringComparer.Ordinal)
            .Where(group => group.Count() > 1)
            .ToList();

        Assert.Equal(2, repeated.Count);
        Assert.All(repeated, group =>
        {
            Assert.Equal(2, group.Count());
            Assert.All(group, entry => Assert.True(entry.index >= GivenNameCount, $"\"{entry.name}\" at {entry.index}"));
        });
    }

    [Fact]
    public void The_list_cannot_be_changed()
    {
        // The cast reaches the members that the read-only interface hides. Both calls are needed:
        // a bare array would refuse Add but still accept the new element.
        var asList = (IList<string>)FakeNameList.spBotNames;

        Assert.Throws<NotSupportedException>(() => asList.Add("Intruder"));
        Assert.Throws<NotSupportedException>(() => asList[0] = "Intruder");
    }
}
