using ScrapHook.Platform.Diagnostics;

namespace ScrapHook.Platform.Storage;

/// <summary>
/// Read-only game data under one root folder (assets/Resources). Paths use '/' and may leave the extension out;
/// a missing or unsafe path answers null and writes one log line.
/// </summary>
public sealed class Resources
{
    public const string RelativeRoot = "assets/Resources";

    private readonly Log log;

    public Resources(string? root, Log log)
    {
        this.log = log;
        Root = root is null ? null : Path.GetFullPath(root);
    }

    /// <summary>The resources folder, or null when none was found (every load then answers null).</summary>
    public string? Root { get; }

    /// <summary>Looks for assets/Resources in <paramref name="start"/> and each of its parents.</summary>
    public static string? FindRoot(string start)
    {
        var directory = new DirectoryInfo(start);
        while (directory is not null)
        {
            var candidate = Path.Combine(directory.FullName, "assets", "Resources");
            if (Directory.Exists(candidate))
            {
                return candidate;
            }

            directory = directory.Parent;
        }

        return null;
    }

    public bool Exists(string path) => Resolve(path) is not null;

    public string? LoadText(string path) => Read(path, File.ReadAllText);

    public byte[]? LoadBytes(string path) => Read(path, File.ReadAllBytes);

    private T? Read<T>(string path, Func<string, T> read)
        where T : class
    {
        var file = ResolveOrLog(path);
        if (file is null)
        {
            return null;
        }

        try
        {
            return read(file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Error($"Resources: cannot read \"{path}\": {ex.Message}");
            return null;
        }
    }

    private string? ResolveOrLog(string path)
    {
        var file = Resolve(path);
        if (file is null)
        {
            log.Error($"Resources: \"{path}\" not found" + (Root is null ? " (no resources folder)." : "."));
        }

        return file;
    }

    /// <summary>The file for a resource path: the exact file, else the first (ordinal) file with that name and any extension.</summary>
    private string? Resolve(string path)
    {
        if (Root is null || string.IsNullOrWhiteSpace(path) || Path.IsPathRooted(path))
        {
            return null;
        }

        var relative = path.Replace('\\', '/');
        foreach (var segment in relative.Split('/'))
        {
            // Resource paths stay inside the root.
            if (segment == "..")
            {
                return null;
            }
        }

        var full = Path.GetFullPath(Path.Combine(Root, relative));
        if (!full.StartsWith(Root, StringComparison.Ordinal))
        {
            return null;
        }

        if (File.Exists(full))
        {
            return full;
        }

        var directory = Path.GetDirectoryName(full);
        if (directory is null || !Directory.Exists(directory))
        {
            return null;
        }

        var name = Path.GetFileName(full);
        string? best = null;
        foreach (var candidate in Directory.EnumerateFiles(directory, name + ".*"))
        {
            if (Path.GetFileNameWithoutExtension(candidate) == name
                && (best is null || string.CompareOrdinal(candidate, best) < 0))
            {
                best = candidate;
            }
        }

        return best;
    }
}
