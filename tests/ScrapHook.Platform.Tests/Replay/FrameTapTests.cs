/*
 * Checks how the engine treats the tap that is called at set points of each frame, with a tap that
 * throws on demand and with a replay player that has nothing to play. Both are set as
 * Engine.FrameTap after the scene is built and before the first Step, so they see the first frame.
 */
using ScrapHook.Platform.Hosting;
using ScrapHook.Platform.Replay;

namespace ScrapHook.Platform.Tests.Replay;

public sealed class FrameTapTests
{
    /// <summary>
    /// Runs once for each callback that can throw, since the engine has to guard all three calls.
    /// The expected error line names both the tap's type and the callback.
    /// </summary>
    [Theory]
    [InlineData(nameof(IFrameTap.BeginFrame))]
    [InlineData(nameof(IFrameTap.InputSampled))]
    [InlineData(nameof(IFrameTap.FrameEnded))]
    public void A_tap_that_throws_is_taken_off_with_one_error_line_and_the_frames_go_on(string failing)
    {
        using var host = new HeadlessHost(1);
        host.ExpectError($"the frame tap FailingTap failed in {failing} and was taken off");
        host.WithScene(_ => { });
        var tap = new FailingTap(failing);
        host.Engine.FrameTap = tap;

        host.Step(3);

        Assert.Null(host.Engine.FrameTap);
        // One failure in three frames shows the tap was not called again after it threw.
        Assert.Equal(1, tap.Failures);
        Assert.Equal(1, host.Log.ErrorCount);
        Assert.Equal(3, host.Engine.Time.FrameCount);
        // Time advances by three full deltas even when BeginFrame throws and so returns no delta:
        // that frame falls back to the host's own.
        Assert.Equal(3 * HeadlessHost.DefaultDelta, host.Engine.Time.UnscaledTime, 4);
    }

    /// <summary>
    /// Throws from the one callback whose name it was given and lets the others pass. Failures is
    /// raised before the throw, so it counts attempts the engine caught.
    /// </summary>
    private sealed class FailingTap(string failing) : IFrameTap
    {
        public int Failures { get; private set; }

        public bool ReplacesInput => false;

        public float BeginFrame(Engine engine, float realDelta)
        {
            Fail(nameof(BeginFrame));
            // The returned value is the length the frame takes; handing back realDelta leaves time
            // as it was.
            return realDelta;
        }

        public void InputSampled(Engine engine) => Fail(nameof(InputSampled));

        public void FrameEnded(Engine engine) => Fail(nameof(FrameEnded));

        private void Fail(string call)
        {
            if (call == failing)
            {
                Failures++;
                throw new InvalidOperationException("tap failure");
            }
        }
    }

    [Fact]
    public void A_recording_without_frames_says_it_checked_nothing_and_asks_to_quit_at_the_first_frame()
    {
        using var host = new HeadlessHost(1);
        host.WithScene(_ => { });
        // No frames, no checkpoints and a null outcome, so there is nothing a playback could be
        // compared with.
        var empty = new ReplayFile("1", 1, new ReplayScreen(1280, 720, 96f), [], 0, [], [], null);
        var player = new ReplayPlayer(empty, null) { QuitWhenDone = true };
        host.Engine.FrameTap = player;

        host.Step();

        Assert.Equal("replay checked nothing: the recording holds no checkpoint and no outcome", player.Verdict);
        // Having found no difference is not enough for a match when nothing was compared.
        Assert.False(player.Matches);
        Assert.True(host.Engine.IsQuitRequested);
    }
}
