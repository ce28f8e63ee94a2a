namespace ScrapHook.Game.Flow;

/// <summary>The build's version (the assemblies' version, set in Directory.Build.props), written into every replay:
/// a replay is played only by the version that recorded it.</summary>
public static class GameVersion
{
    public static string Current { get; } = typeof(GameVersion).Assembly.GetName().Version?.ToString(3) ?? "0.0.0";
}
