using ScrapHook.Platform.Diagnostics;

namespace ScrapHook.Platform;

/// <summary>What a host decides for its engine; every value has a sound default.</summary>
public sealed class EngineOptions
{
    /// <summary>The persistent data folder; default: <see cref="Device.DataFolder.Default"/>.</summary>
    public string? PersistentDataPath { get; init; }

    /// <summary>The resources folder; default: assets/Resources found from the program's folder upward.</summary>
    public string? ResourcesRoot { get; init; }

    /// <summary>Seed of <see cref="Engine.Random"/>; default: taken from the clock.</summary>
    public int? RandomSeed { get; init; }

    public string PreferencesFileName { get; init; } = "preferences.json";

    public Action<LogLine>? LogSink { get; init; }
}
