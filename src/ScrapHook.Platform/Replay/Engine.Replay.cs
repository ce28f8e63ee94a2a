using ScrapHook.Platform.Replay;

namespace ScrapHook.Platform;

public sealed partial class Engine
{
    /// <summary>Records or replays the frames (see <see cref="IFrameTap"/>); null for neither.</summary>
    public IFrameTap? FrameTap { get; set; }

    // A tap that throws is taken off with one error line: the game goes on without the recording or the replay.
    private float TapBeginFrame(float realDelta)
    {
        try
        {
            return FrameTap?.BeginFrame(this, realDelta) ?? realDelta;
        }
        catch (Exception ex)
        {
            DropTap(nameof(IFrameTap.BeginFrame), ex);
            return realDelta;
        }
    }

    private void TapInputSampled()
    {
        try
        {
            FrameTap?.InputSampled(this);
        }
        catch (Exception ex)
        {
            DropTap(nameof(IFrameTap.InputSampled), ex);
        }
    }

    private void TapFrameEnded()
    {
        try
        {
            FrameTap?.FrameEnded(this);
        }
        catch (Exception ex)
        {
            DropTap(nameof(IFrameTap.FrameEnded), ex);
        }
    }

    private void DropTap(string call, Exception ex)
    {
        Log.Error($"Engine: the frame tap {FrameTap?.GetType().Name} failed in {call} and was taken off: {ex}");
        FrameTap = null;
    }
}
