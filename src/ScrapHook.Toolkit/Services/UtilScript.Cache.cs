namespace ScrapHook.Toolkit.Services;

// The file cache: whole files directly under CacheFolder. Names that could reach outside the folder (a path
// separator, "..", a rooted path) are refused like an empty name. Nothing here throws.
public static partial class UtilScript
{
    public static void CacheCreate(string fileName, byte[] data)
    {
        if (!IsCacheName(fileName) || data is null)
            return;
        try
        {
            Directory.CreateDirectory(CacheFolder);
            File.WriteAllBytes(Path.Combine(CacheFolder, fileName), data);
        }
        catch (Exception e) when (IsFileFailure(e))
        {
            // A cache write that fails leaves the entry missing; readers fall back to fetching it again.
        }
    }

    public static byte[]? CacheRead(string fileName)
    {
        if (!IsCacheName(fileName))
            return null;
        try
        {
            string path = Path.Combine(CacheFolder, fileName);
            return File.Exists(path) ? File.ReadAllBytes(path) : null;
        }
        catch (Exception e) when (IsFileFailure(e))
        {
            return null;
        }
    }

    public static bool IsCached(string fileName)
    {
        if (!IsCacheName(fileName))
            return false;
        try
        {
            return Directory.Exists(CacheFolder) && File.Exists(Path.Combine(CacheFolder, fileName));
        }
        catch (Exception e) when (IsFileFailure(e))
        {
            return false;
        }
    }

    public static void CacheDelete(string fileName)
    {
        if (!IsCacheName(fileName))
            return;
        try
        {
            string path = Path.Combine(CacheFolder, fileName);
            if (File.Exists(path))
                File.Delete(path);
        }
        catch (Exception e) when (IsFileFailure(e))
        {
            // The file stays; a later delete may succeed.
        }
    }

    /// <summary>A plain file name that stays directly under the cache folder.</summary>
    public static bool IsCacheName(string fileName) =>
        !string.IsNullOrEmpty(fileName)
        && fileName.IndexOfAny(PathSeparators) < 0
        && !fileName.Contains("..", StringComparison.Ordinal)
        && !Path.IsPathRooted(fileName)
        && fileName.IndexOfAny(Path.GetInvalidFileNameChars()) < 0;

    private static readonly char[] PathSeparators = ['/', '\\', Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar];

    private static bool IsFileFailure(Exception e) =>
        e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException
            or System.Security.SecurityException;
}
