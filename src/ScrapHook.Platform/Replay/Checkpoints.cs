using ScrapHook.Platform.Mathematics;

namespace ScrapHook.Platform.Replay;

internal static class Checkpoints
{
    /// <summary>The state a checkpoint holds: every body's pose and motion, the game clock and the frame count.
    /// The clock catches a changed delta that moved no body yet.</summary>
    public static ulong Hash(Engine engine) =>
        Fnv.Add(Fnv.Add(engine.Physics.StateHash(), BitConverter.DoubleToUInt64Bits(engine.Time.GameTimeExact)),
            (ulong)engine.Time.FrameCount);

    public static bool IsDue(int frame) => frame % ReplayFile.CheckpointInterval == 0;
}
