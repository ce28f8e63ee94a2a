namespace ScrapHook.Platform.Replay;

/// <summary>A replay file that cannot be played: its message is the one line to show.</summary>
public sealed class ReplayFormatException(string message) : Exception(message);
