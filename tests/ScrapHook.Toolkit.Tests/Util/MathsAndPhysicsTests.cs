/*
 * Checks the static maths helpers: range mapping, random numbers with exclusions, angle and number
 * formatting, throw velocities, easing and Bezier sampling. The functions take no engine, yet they
 * log and draw random numbers through the running one, so a host is kept open for each test and
 * its log lines are counted. Several tests fix what happens at the edges, such as an empty span, a
 * fully excluded range or too many curve points, where a fallback value is answered along with a
 * log line.
 */
using System.Numerics;
using ScrapHook.Platform.Diagnostics;
using ScrapHook.Toolkit.Tests.Support;
using ScrapHook.Toolkit.Util;
using static ScrapHook.Toolkit.Util.MathsAndPhysics;

namespace ScrapHook.Toolkit.Tests.Util;

public sealed class MathsAndPhysicsTests : IDisposable
{
    private readonly ToolkitHost toolkit = new();

    public void Dispose() => toolkit.Dispose();

    /// <summary>
    /// Unclamped, 15 on 0 to 10 carries on past the end to 250. Clamping must also work for a
    /// falling output range: 15 ends at 100 and -5 at 200.
    /// </summary>
    [Theory]
    [InlineData(5f, 0f, 10f, 100f, 200f, false, 150f)]
    [InlineData(15f, 0f, 10f, 100f, 200f, false, 250f)]
    [InlineData(15f, 0f, 10f, 100f, 200f, true, 200f)]
    [InlineData(15f, 0f, 10f, 200f, 100f, true, 100f)]
    [InlineData(-5f, 0f, 10f, 200f, 100f, true, 200f)]
    public void Remap_maps_linearly_and_clamps_to_bounds_in_either_order(float value, float from1, float to1, float from2,
        float to2, bool clamped, float expected) =>
        Assert.Equal(expected, Remap(value, from1, to1, from2, to2, clamped), 4);

    /// <summary>
    /// With both input bounds at 2 there is no span to divide by, so each call answers its first
    /// output bound and logs one line. The vector form does not clamp: 5 on 10 to 20 lies half a
    /// span before the start.
    /// </summary>
    [Fact]
    public void A_zero_span_answers_the_first_output_bound_with_a_log_line()
    {
        Assert.Equal(100f, Remap(3f, 2f, 2f, 100f, 200f, false));
        Assert.Equal(new Vector3(1, 2, 3), RemapVector3(3f, 2f, 2f, new Vector3(1, 2, 3), new Vector3(9)));
        Assert.Equal(2, toolkit.Lines(LogLevel.Info).Count(l => l.StartsWith("#MathsAndPhysics: Remap", StringComparison.Ordinal)));
        Assert.Equal(new Vector3(5, 10, 15), RemapVector3(15f, 10f, 20f, Vector3.Zero, new Vector3(10, 20, 30)));
        Assert.Equal(new Vector3(-5, -10, -15), RemapVector3(5f, 10f, 20f, Vector3.Zero, new Vector3(10, 20, 30)));
    }

    /// <summary>
    /// The flag decides whether the upper bound can be drawn: with it 3 appears, without it the
    /// values stop at 2. After 200 draws a missing value is practically ruled out.
    /// </summary>
    [Fact]
    public void Random_integers_skip_exclusions_and_cover_their_range()
    {
        var seen = new HashSet<int>();
        for (int i = 0; i < 200; i++)
            seen.Add(GenerateRandomInteger(0, 3, true, [1, 2]));
        Assert.Equal([0, 3], seen.Order());

        seen.Clear();
        for (int i = 0; i < 200; i++)
            seen.Add(GenerateRandomInteger(0, 3, false));
        Assert.Equal([0, 1, 2], seen.Order());
    }

    [Fact]
    public void A_range_with_every_value_excluded_answers_min_with_an_error_line_instead_of_looping()
    {
        toolkit.Host.ExpectError("is excluded; answering");
        Assert.Equal(4, GenerateRandomInteger(4, 6, false, [4, 5]));
        // Here the range itself is empty, and the answer is still min with an error line.
        Assert.Equal(4, GenerateRandomInteger(4, 4, false, [4]));
        Assert.Equal(2, toolkit.Lines(LogLevel.Error).Count());
        // More unique integers than the range holds: the one too many comes back as min rather than a hang.
        Assert.Equal([0, 0, 1], GenerateRandomUniqueIntegers(0, 2, 3).Order());
        Assert.Equal(3, toolkit.Lines(LogLevel.Error).Count());
    }

    [Fact]
    public void Unique_integers_are_a_permutation_and_seeded_runs_replay()
    {
        var first = GenerateRandomUniqueIntegers(0, 5, 5);
        Assert.Equal([0, 1, 2, 3, 4], first.Order());

        // A second host starts the random sequence again from the same default seed, although the
        // first is still open.
        using var again = new ToolkitHost();
        Assert.Equal(first, GenerateRandomUniqueIntegers(0, 5, 5));
    }

    [Fact]
    public void Element_picks_do_not_repeat_within_a_run_and_each_run_restarts_from_the_exclusions()
    {
        List<string> list = ["a", "b", "c", "d"];
        // Only a fragment of the logged text is given here; the whole line appears in the next
        // test.
        toolkit.Host.ExpectError("every element is excluded");
        var picks = GetRandomElementsFromList(list, 8, ["d"]);
        Assert.Equal(8, picks.Count);
        Assert.DoesNotContain("d", picks);
        // Each run of list-size picks restarts the working exclusions; with "d" out, a run of four can only hold three
        // distinct values, so the fourth pick of each run falls back to the first element with an error line.
        Assert.Equal(["a", "b", "c"], picks.Take(3).Order());
        Assert.Equal("a", picks[3]);
        Assert.Equal(["a", "b", "c"], picks.Skip(4).Take(3).Order());

        // One run as long as the list, with nothing excluded, has to yield each element once.
        var permutation = GetRandomElementsFromList(list, 4);
        Assert.Equal(list, permutation.Order());
        Assert.Throws<ArgumentOutOfRangeException>(() => GetRandomElementFromList(new List<int>()));
    }

    /// <summary>
    /// The fallback is the first element of the list, 7, not the first of the exclusions, 8.
    /// </summary>
    [Fact]
    public void A_pick_with_every_element_excluded_answers_the_first_with_an_error_line()
    {
        toolkit.Host.ExpectError("GetRandomElementFromList: every element is excluded; answering the first");
        Assert.Equal(7, GetRandomElementFromList([7, 8], [8, 7]));
        Assert.Single(toolkit.Lines(LogLevel.Error));
    }

    [Theory]
    [InlineData(5f, 10f, 0f, true)]
    [InlineData(10f, 10f, 0f, true)]
    [InlineData(0f, 10f, 0f, true)]
    [InlineData(10.01f, 0f, 10f, false)]
    [InlineData(-0.01f, 0f, 10f, false)]
    public void IsNumberBetweenRange_includes_both_bounds_in_either_order(float number, float b1, float b2, bool expected) =>
        Assert.Equal(expected, IsNumberBetweenRange(number, b1, b2));

    /// <summary>
    /// Only one turn of 360 is taken off or added, so 800 becomes 440 and not 80. The clamp comes
    /// afterwards: -400 turns into -40 and is then already inside its bounds.
    /// </summary>
    [Theory]
    [InlineData(-400f, -90f, 90f, -40f)]
    [InlineData(800f, 0f, 720f, 440f)]
    [InlineData(-800f, -720f, 720f, -440f)]
    [InlineData(100f, -90f, 90f, 90f)]
    public void ClampAngle_corrects_one_turn_each_way_then_clamps(float angle, float min, float max, float expected) =>
        Assert.Equal(expected, ClampAngle(angle, min, max));

    /// <summary>
    /// The short form is chosen by the value before rounding, so 9999.5 is written as 10,000 while
    /// 10000 becomes 10k. Thousands show up to one decimal; millions show two at 1.23M but one at
    /// 123.5M, and closing zeros are dropped.
    /// </summary>
    [Theory]
    [InlineData(9999.4f, "9,999")]
    [InlineData(9999.5f, "10,000")]
    [InlineData(10000f, "10k")]
    [InlineData(12500f, "12.5k")]
    [InlineData(123456f, "123.5k")]
    [InlineData(1234567f, "1.23M")]
    [InlineData(150000000f, "150M")]
    [InlineData(123456789f, "123.5M")]
    [InlineData(-1234f, "-1,234")]
    [InlineData(0f, "0")]
    public void FormatNumber_writes_compact_counter_texts(float num, string expected) =>
        Assert.Equal(expected, FormatNumber(num));

    [Fact]
    public void Throw_velocities_reach_the_target_through_the_apex()
    {
        // An apex of 5 needs an upward speed of sqrt(2 * 9.81 * 5) = sqrt(98.1). Rising and
        // falling take sqrt(10 / 9.81) s each, about 2.02 s in all, so covering 10 along Z needs
        // about 4.95. This form leaves X at 0 although the target lies 3 to the side; the 3D form
        // covers it.
        var v = GetThrowForceFromAtoB(Vector3.Zero, new Vector3(3, 0, 10), 5f, -9.81f);
        Assert.Equal(0f, v.X);
        Assert.Equal(MathF.Sqrt(98.1f), v.Y, 3);
        float flight = 2f * MathF.Sqrt(10f / 9.81f);
        Assert.Equal(10f / flight, v.Z, 3);
        Assert.Equal(4.952f, v.Z, 2);

        var v3 = Get3DThrowForceFromAtoB(Vector3.Zero, new Vector3(3, 0, 10), 5f, -9.81f);
        Assert.Equal(3f / flight, v3.X, 3);
        Assert.Equal(v.Z, v3.Z, 5);

        // The landing point keeps the start's X of 1 even though the velocity has an X part; only
        // Z is carried forward.
        var landing = GetTargetPosFromThrowForce(new Vector3(1, 0, 0), v3, 0f, -9.81f);
        Assert.Equal(1f, landing.X, 3);
        Assert.Equal(10f, landing.Z, 2);
    }

    [Fact]
    public void Easing_blends_scale_by_max_and_clamp_when_asked()
    {
        Assert.Equal(0.96875f, EaseOutQuintBlend(0.5f, false, 1f), 5);
        Assert.Equal(0.875f, EaseOutCubicBlend(0.5f, false, 1f), 5);
        Assert.Equal(1f, EaseInCubicBlend(2f, true, 1f));
        Assert.Equal(8f, EaseInCubicBlend(2f, false, 1f));
        // The maximum divides the input and multiplies the result: 1 of 4 gives 4 * 0.25^5.
        Assert.Equal(4f * MathF.Pow(0.25f, 5f), EaseInQuintBlend(1f, false, 4f), 6);
        // Clamping limits the input, not the result, so the overshoot above 1 before the end
        // survives it.
        Assert.True(EaseOutBackBlend(0.9f, true, 1f, 1) > 1f);
        Assert.Equal(1f, EaseOutBackBlend(1.5f, true, 1f, 1));
        Assert.Equal(1f, EaseOutBackBlend(1f, false, 1f, 1), 5);
    }

    [Fact]
    public void Bezier_samples_run_from_zero_to_one_when_the_interval_divides_one()
    {
        List<Vector3> line = [Vector3.Zero, new Vector3(10, 0, 0)];
        Assert.Equal([Vector3.Zero, new Vector3(5, 0, 0), new Vector3(10, 0, 0)], BezierCurve.PointList3(line, 0.5f));

        // A float is an interval and an int a number of samples. Steps of 0.3 run 0, 0.3, 0.6, 0.9
        // and 1.2, so the last sample shoots past the end to 12. Ten samples start at 0 and stop
        // at 0.9, which gives 9.
        var past = BezierCurve.PointList3(line, 0.3f);
        Assert.Equal(5, past.Count);
        Assert.Equal(12f, past[^1].X, 3);

        var counted = BezierCurve.PointList3(line, 10);
        Assert.Equal(10, counted.Count);
        Assert.Equal(9f, counted[^1].X, 3);

        List<Vector3> arc = [Vector3.Zero, new Vector3(0, 10, 0), new Vector3(10, 10, 0)];
        // Halfway, the three points weigh 0.25, 0.5 and 0.25, so X is 0.25 * 10 and Y is 0.5 * 10
        // + 0.25 * 10.
        Assert.Equal(new Vector3(2.5f, 7.5f, 0), BezierCurve.PointList3(arc, 0.5f)[1]);
    }

    [Fact]
    public void Bezier_takes_17_points_whole_and_cuts_18_to_16_with_the_message()
    {
        var seventeen = Enumerable.Range(0, 17).Select(i => new Vector3(i, 0, 0)).ToList();
        BezierCurve.PointList3(seventeen, 0.25f);
        Assert.Equal(17, seventeen.Count);
        Assert.DoesNotContain(BezierCurve.TooManyPointsMessage, toolkit.Lines(LogLevel.Info));

        var eighteen = Enumerable.Range(0, 18).Select(i => new Vector3(i, 0, 0)).ToList();
        // The caller's own list is shortened to 16 points, so a list that is needed whole must be
        // copied first. Four samples end at 0.75, and evenly spaced points up to X 15 give 11.25
        // there.
        var samples = BezierCurve.PointList3(eighteen, 4);
        Assert.Equal(16, eighteen.Count);
        Assert.Contains(BezierCurve.TooManyPointsMessage, toolkit.Lines(LogLevel.Info));
        Assert.Equal(4, samples.Count);
        Assert.Equal(15f * 0.75f, samples[^1].X, 2);
        Assert.Equal(20922789888000f, BezierCurve.Factorial[16]);
        Assert.Equal(120f, BezierCurve.Binomial(10, 3));
    }

    /// <summary>
    /// Such an interval would never reach the end of the curve, so only the first and last points
    /// are answered and the middle one is skipped. A count of 0 does the same, and an empty list
    /// gives an empty result.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-0.5f)]
    [InlineData(float.NaN)]
    public void Bezier_with_no_positive_interval_answers_the_end_points(float interval)
    {
        List<Vector3> points = [Vector3.One, Vector3.Zero, new Vector3(4)];
        Assert.Equal([Vector3.One, new Vector3(4)], BezierCurve.PointList3(points, interval));
        Assert.Equal([Vector3.One, new Vector3(4)], BezierCurve.PointList3(points, 0));
        Assert.Empty(BezierCurve.PointList3([], interval));
    }
}
