namespace ScrapHook.Platform.Device;

/// <summary>Finds the user's data folder for the game when the host does not set one.</summary>
public static class DataFolder
{
    public const string AppFolderName = "ScrapHook";

    /// <summary>XDG data home on Linux (falling back to ~/.local/share), the local application data folder elsewhere.</summary>
    public static string Default() =>
        OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()
            ? ForXdg(Environment.GetEnvironmentVariable("XDG_DATA_HOME"), Environment.GetFolderPath(Environment.SpecialFolder.UserProfile))
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), AppFolderName);

    /// <summary>The XDG rule: $XDG_DATA_HOME when set to an absolute path, else ~/.local/share.</summary>
    public static string ForXdg(string? xdgDataHome, string home) =>
        !string.IsNullOrWhiteSpace(xdgDataHome) && Path.IsPathRooted(xdgDataHome)
            ? Path.Combine(xdgDataHome, AppFolderName)
            : Path.Combine(home, ".local", "share", AppFolderName);
}
