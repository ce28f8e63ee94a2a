/*
 * Tests the headless host that engine tests run on: seeded replay, a data folder of its own, frame
 * stepping, the captured log, and the check on dispose that throws when the log got error lines
 * nobody expected. Scenes are built in the WithScene callback and move on only through Step or
 * StepSeconds. Tests of that check call Dispose themselves instead of relying on a using, so that
 * they can look at what it throws.
 */
using ScrapHook.Platform.Diagnostics;
using ScrapHook.Platform.Hosting;
using ScrapHook.Platform.Scenes;

namespace ScrapHook.Platform.Tests.Hosting;

public class HeadlessHostTests
{
    private sealed class Dice : Behaviour
    {
        public List<int> Rolls { get; } = [];

        protected override void Update() => Rolls.Add(Engine.Random.Range(0, 100));
    }

    /// <summary>
    /// Gives the twenty rolls of one run, one for each frame. The list is an ordinary object and
    /// stays readable after the host is disposed.
    /// </summary>
    private static List<int> Run(int seed)
    {
        using var host = new HeadlessHost(seed).WithScene(e => new SceneObject(e, "dice").AddComponent<Dice>());
        host.Step(20);
        return host.Engine.FindFirstObjectByType<Dice>()!.Rolls;
    }

    [Fact]
    public void Same_seed_replays_the_same_run()
    {
        Assert.Equal(Run(42), Run(42));
        // Twenty rolls out of a hundred values each make a chance match between two seeds
        // practically impossible.
        Assert.NotEqual(Run(42), Run(43));
    }

    [Fact]
    public void Each_host_has_its_own_data_folder_removed_on_dispose_and_preferences_flush_at_end_of_frame()
    {
        // Declared outside the using block, so that the path can still be checked once the host is
        // gone.
        string folder;
        using (var host = new HeadlessHost().WithScene(_ => { }))
        {
            folder = host.DataPath;
            Assert.True(Directory.Exists(folder));
            Assert.StartsWith(folder, host.Engine.Prefs.FilePath, StringComparison.Ordinal);
            host.Engine.Prefs.SetInt("CurrentLevel", 3);
            host.Step(1);
            Assert.False(host.Engine.Prefs.HasUnsavedChanges);
            // The end of the frame only hands the values over; the file is sure to be there once
            // the pending write is done.
            host.Engine.Prefs.WaitForPendingWrite();
            Assert.True(File.Exists(host.Engine.Prefs.FilePath));
        }

        Assert.False(Directory.Exists(folder));
    }

    [Fact]
    public void Step_seconds_runs_whole_frames_and_the_log_captures_lines()
    {
        using var host = new HeadlessHost().WithScene(_ => { });
        // 0.1f is not exactly a tenth, so rounding must not drop or add a frame: one second makes
        // exactly 10.
        host.StepSeconds(1f, 0.1f);
        Assert.Equal(10, host.Engine.Time.FrameCount);
        var sunk = new List<LogLine>();
        // Set after the steps, so the sink gets only the line logged next.
        host.Log.Sink = sunk.Add;
        host.Log.Info("hello");
        Assert.Equal([new LogLine(LogLevel.Info, "hello")], sunk);
        Assert.True(host.Log.Contains("hello"));
    }

    private sealed class Faulty : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("faulty update");
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData("faulty update", false)]
    [InlineData("some other line", true)]
    public void A_contained_exception_fails_the_owner_on_dispose_unless_it_was_expected(string? expected, bool fails)
    {
        var host = new HeadlessHost().WithScene(e => new SceneObject(e, "faulty").AddComponent<Faulty>());
        if (expected is not null)
        {
            host.ExpectError(expected);
        }

        // The exception does not leave Step; it is contained and logged as an error, which Dispose
        // then judges.
        host.Step(2);

        // Gives null when nothing is thrown, which the type test below counts as no failure.
        var thrown = Record.Exception(host.Dispose);
        Assert.Equal(fails, thrown is UnexpectedErrorLinesException);
        if (fails)
        {
            Assert.Contains("faulty update", thrown!.Message, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void Errors_beyond_the_rolling_window_still_fail_the_owner()
    {
        var host = new HeadlessHost().WithScene(_ => { });
        host.ExpectError("announced");
        host.Log.Error("unexpected early line");
        // Pushes the error out of the lines the log keeps, so the check cannot depend on those
        // lines alone.
        for (var i = 0; i < Log.Capacity + 10; i++)
        {
            host.Log.Info("filler");
        }

        var thrown = Assert.Throws<UnexpectedErrorLinesException>(host.Dispose);
        Assert.Contains("unexpected early line", thrown.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_runner_that_reports_errors_itself_can_turn_the_check_off()
    {
        var host = new HeadlessHost { FailOnUnexpectedErrors = false }.WithScene(_ => { });
        host.Log.Error("reported elsewhere");
        host.Dispose();
        // The error is still counted; only the throw on dispose is switched off.
        Assert.Equal(1, host.Log.ErrorCount);
    }
}
