using ScrapHook.Platform.Audio;

namespace ScrapHook.Platform;

public sealed partial class Engine
{
    /// <summary>The sound requests of this engine and its master volume.</summary>
    public AudioWorld Audio { get; }
}
