using System.Globalization;

namespace ScrapHook.Platform.Replay;

/// <summary>
/// How a recorded fight came out, as the game saw it in the frame the fight ended (<paramref name="EndFrame"/>,
/// counted from 1): the level row played, the winner, every car's name by place, the player's place, the money
/// paid for it, the fight's length in game seconds and a hash of every body's final pose.
/// </summary>
public sealed record ReplayOutcome(
    int LevelRow, int EndFrame, string Winner, IReadOnlyList<string> Places, int PlayerPlace, int MoneyPaid,
    float DurationSeconds, ulong PoseHash)
{
    /// <summary>The first way <paramref name="other"/> differs from this outcome, or null when they are the same.</summary>
    public string? FirstDifference(ReplayOutcome other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (EndFrame != other.EndFrame)
        {
            return Describe("the fight ended in frame", EndFrame, other.EndFrame);
        }

        if (LevelRow != other.LevelRow)
        {
            return Describe("level row", LevelRow, other.LevelRow);
        }

        if (!string.Equals(Winner, other.Winner, StringComparison.Ordinal))
        {
            return $"winner \"{other.Winner}\", recorded \"{Winner}\"";
        }

        if (!Places.SequenceEqual(other.Places, StringComparer.Ordinal))
        {
            return $"places {string.Join(", ", other.Places)}, recorded {string.Join(", ", Places)}";
        }

        if (PlayerPlace != other.PlayerPlace)
        {
            return Describe("player place", PlayerPlace, other.PlayerPlace);
        }

        if (MoneyPaid != other.MoneyPaid)
        {
            return Describe("money paid", MoneyPaid, other.MoneyPaid);
        }

        if (BitConverter.SingleToUInt32Bits(DurationSeconds) != BitConverter.SingleToUInt32Bits(other.DurationSeconds))
        {
            return string.Create(CultureInfo.InvariantCulture,
                $"duration {other.DurationSeconds:R} s, recorded {DurationSeconds:R} s");
        }

        return PoseHash != other.PoseHash
            ? string.Create(CultureInfo.InvariantCulture, $"final pose hash {other.PoseHash:x16}, recorded {PoseHash:x16}")
            : null;
    }

    private static string Describe(string what, int recorded, int replayed) =>
        string.Create(CultureInfo.InvariantCulture, $"{what} {replayed}, recorded {recorded}");
}
