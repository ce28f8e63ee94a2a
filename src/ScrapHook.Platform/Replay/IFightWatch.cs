using System.Diagnostics.CodeAnalysis;

namespace ScrapHook.Platform.Replay;

/// <summary>The game's side of a replay: it watches the frames and says how a fight came out, once, in the frame
/// the fight ended.</summary>
public interface IFightWatch
{
    /// <summary>Called after every frame (<paramref name="frame"/> counted from 1); true once per fight, in the
    /// frame it ends, with its outcome.</summary>
    bool TryTakeOutcome(Engine engine, int frame, [NotNullWhen(true)] out ReplayOutcome? outcome);
}
