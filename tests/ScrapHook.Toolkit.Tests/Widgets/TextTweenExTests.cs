/*
 * Checks tweens that count a number up or down in a text label. Label builds a scene with one
 * label reading "old", so untouched text is easy to spot. Run steps frames a little past the
 * duration and returns the texts shown, from which the tests check the start, the direction and
 * the end value.
 */
using System.Numerics;
using ScrapHook.Platform.Tweening;
using ScrapHook.Platform.UI;
using ScrapHook.Toolkit.Util;

namespace ScrapHook.Toolkit.Tests.Widgets;

public class TextTweenExTests
{
    private static (WidgetScene Scene, Text Label) Label()
    {
        var scene = new WidgetScene();
        var label = scene.Element("label", Vector2.Zero, new Vector2(200, 50)).SceneObject.AddComponent<Text>();
        label.Content = "old";
        scene.Step();
        return (scene, label);
    }

    // Every text the label showed, frame by frame, until the count is over.
    private static List<string> Run(WidgetScene scene, Text label, float seconds)
    {
        var shown = new List<string>();
        // Counts 0.02 seconds per step; the extra 0.1 leaves about five more steps, so the final
        // value is written before the loop ends.
        for (var t = 0f; t < seconds + 0.1f; t += 0.02f)
        {
            scene.Step();
            // Consecutive repeats are dropped, which lets the caller demand a strict rise or fall.
            if (shown.Count == 0 || shown[^1] != label.Content)
            {
                shown.Add(label.Content);
            }
        }
        return shown;
    }

    [Theory]
    [InlineData(0, 100)]
    [InlineData(250, 40)]
    public void An_int_count_replaces_the_old_text_from_the_first_update_and_runs_monotonically_to_the_end(int from, int to)
    {
        var (scene, label) = Label();
        using var _ = scene;
        TextTweenEx.DOTextInt(label, from, to, 1f).SetEase(Ease.Linear);
        Assert.Equal("old", label.Content);
        var shown = Run(scene, label, 1f);
        Assert.NotEqual("old", shown[0]);
        var values = shown.ConvertAll(int.Parse);
        // Allows a twentieth of the range after the first step: 5 for 0 to 100, and 210 / 20 = 10
        // for 250 to 40.
        Assert.InRange(Math.Abs(values[0] - from), 0, Math.Abs(to - from) / 20);
        Assert.Equal(to, values[^1]);
        for (var i = 1; i < values.Count; i++)
        {
            Assert.True(to > from ? values[i] > values[i - 1] : values[i] < values[i - 1], string.Join(",", values));
        }
    }

    [Fact]
    public void The_count_starts_from_its_initial_value_whatever_the_label_shows_and_uses_the_converter()
    {
        var (scene, label) = Label();
        using var _ = scene;
        label.Content = "999";
        TextTweenEx.DOTextInt(label, 10, 20, 0.5f, v => "$" + v);
        var shown = Run(scene, label, 0.5f);
        // 10 to 19 start with "$1"; a count begun at the shown 999 would not.
        Assert.StartsWith("$1", shown[0]);
        Assert.Equal("$20", shown[^1]);
    }

    [Fact]
    public void Wide_and_fractional_counts_end_exactly_and_write_invariant_numbers()
    {
        var (scene, label) = Label();
        using var _ = scene;
        var big = new Text[3];
        for (var i = 0; i < big.Length; i++)
        {
            big[i] = scene.Element("label" + i, Vector2.Zero, new Vector2(200, 50)).SceneObject.AddComponent<Text>();
        }
        // Beyond the int range, and a float near nine billion moves in steps of 1024, so the
        // ending 123 needs wider arithmetic.
        TextTweenEx.DOTextLong(big[0], 9_000_000_000L, 9_000_000_123L, 0.5f);
        TextTweenEx.DOTextDouble(big[1], 0.0, 2.5, 0.5f);
        TextTweenEx.DOTextFloat(big[2], 1f, 0.25f, 0.5f);
        TextTweenEx.DORichTextInt(label, 0, 7, 0.5f, v => "<b>" + v + "</b>");
        Run(scene, label, 0.5f);
        Assert.Equal("9000000123", big[0].Content);
        Assert.Equal("2.5", big[1].Content);
        Assert.Equal("0.25", big[2].Content);
        Assert.Equal("<b>7</b>", label.Content);
        Assert.True(label.RichText);
    }

    [Fact]
    public void Killing_the_labels_tweens_stops_the_count_where_it_is()
    {
        var (scene, label) = Label();
        using var _ = scene;
        TextTweenEx.DOTextInt(label, 0, 1000, 1f);
        scene.Step(10);
        // The tweens are looked up by their label. The 60 steps below would outlast the one-second
        // count, so unchanged text shows that it stopped.
        scene.Engine.Tweens.Kill(label);
        var stopped = label.Content;
        scene.Step(60);
        Assert.Equal(stopped, label.Content);
        Assert.NotEqual("1000", stopped);
    }
}
