using ScrapHook.Platform.Replay;

namespace ScrapHook.Platform;

public sealed partial class Engine
{
    /// <summary>Records or replays the frames (see <see cref="IFrameTap"/>); null for neither.</summary>
    public IFrameTap? FrameTap { get; set; }
}
