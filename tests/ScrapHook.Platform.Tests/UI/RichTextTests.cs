/*
 * Checks how rich text markup becomes plain text plus styled runs. Most cases parse a string into
 * a RichText with base size 20 and white, then compare its Plain text and, through Describe, its
 * runs written as one compact string. The bad-markup cases compare Plain alone, since unusable
 * tags must survive as ordinary characters. The last test works on a Text component in an empty
 * host and follows its Version counter across property changes.
 */
using ScrapHook.Platform.Mathematics;
using ScrapHook.Platform.UI;

namespace ScrapHook.Platform.Tests.UI;

public class RichTextTests
{
    /// <summary>
    /// Joins the runs with "|", each as its slice of Plain followed by its style in brackets. A
    /// bold "100" and an unstyled " HP" give "100[b]| HP[]".
    /// </summary>
    private static string Describe(RichText markup)
    {
        var parts = new List<string>();
        foreach (var run in markup.Runs)
        {
            // Size and colour are written only when they differ from the 20 and white that the
            // tests pass to Parse, so a change of those base values must be made here too. Alpha
            // 80 in hex is 128/255, which prints as 0.5.
            var style = (run.Bold ? "b" : "") + (run.Italic ? "i" : "") + (run.Size != 20 ? FormattableString.Invariant($"s{run.Size}") : "")
                + (run.Color != Color.White ? FormattableString.Invariant($"c{run.Color.r:0.##},{run.Color.g:0.##},{run.Color.b:0.##},{run.Color.a:0.##}") : "");
            parts.Add(FormattableString.Invariant($"{markup.Plain.Substring(run.Start, run.Length)}[{style}]"));
        }
        return string.Join("|", parts);
    }

    [Theory]
    [InlineData("plain", "plain", "plain[]")]
    [InlineData("<b>100</b> HP", "100 HP", "100[b]| HP[]")]
    [InlineData("a<i>b<b>c</b></i>d", "abcd", "a[]|b[i]|c[bi]|d[]")]
    [InlineData("<size=40>big</size>", "big", "big[s40]")]
    [InlineData("<color=#FF000080>red</color>!", "red!", "red[c1,0,0,0.5]|![]")]
    [InlineData("<color=red>x</color>", "x", "x[c1,0,0,1]")]
    // Closing an outer tag ends the inner one too.
    [InlineData("<b>a<i>b</b>c", "abc", "a[b]|b[bi]|c[]")]
    public void Tags_style_runs_over_the_plain_text(string text, string plain, string runs)
    {
        var markup = new RichText();
        markup.Parse(text, richText: true, 20, Color.White);
        Assert.Equal(plain, markup.Plain);
        Assert.Equal(runs, Describe(markup));
    }

    [Theory]
    [InlineData("a < b")]
    [InlineData("<unknown>x</unknown>")]
    [InlineData("<size=big>x")]
    [InlineData("<color=#12>x")]
    [InlineData("</b>x")]
    [InlineData("x<")]
    public void Bad_markup_keeps_every_character(string text)
    {
        var markup = new RichText();
        markup.Parse(text, richText: true, 20, Color.White);
        Assert.Equal(text, markup.Plain);
    }

    [Fact]
    public void Markup_is_left_alone_when_rich_text_is_off_and_unclosed_tags_style_the_rest()
    {
        var markup = new RichText();
        markup.Parse("<b>x", richText: false, 20, Color.White);
        Assert.Equal("<b>x", markup.Plain);
        // The same instance is parsed again, so the second result must replace the first one's
        // text and runs.
        markup.Parse("<b>x", richText: true, 20, Color.White);
        Assert.Equal("x[b]", Describe(markup));
    }

    [Fact]
    public void Label_parses_once_per_change_and_counts_versions()
    {
        using var host = Support.Hosts.Empty();
        var text = new Platform.Scenes.SceneObject(host.Engine, "Label").AddComponent<Text>();
        text.Content = "<b>Level</b> 3";
        var version = text.Version;
        // Assigning equal content must not raise the version, and neither must the colour change
        // below; only the switch to bold does.
        text.Content = "<b>Level</b> 3";
        Assert.Equal(version, text.Version);
        text.Color = Color.Red;
        Assert.Equal(version, text.Version);
        Assert.Equal("Level 3", text.PlainText);
        text.Bold = true;
        Assert.True(text.Version > version);
        Assert.All(text.Runs, run => Assert.True(run.Bold));
    }
}
