namespace ScrapHook.Platform.Tests;

/// <summary>
/// The project references keep the physics and window libraries out of every other project at compile time; inside
/// the engine project, only the physics folder may name the physics library.
/// </summary>
public class LayeringTests
{
    [Fact]
    public void Only_the_physics_folder_of_the_engine_names_the_physics_library()
    {
        var engine = Path.Combine(RepositoryRoot(), "src", "ScrapHook.Platform");
        var physics = Path.Combine(engine, "Physics") + Path.DirectorySeparatorChar;
        var offenders = new List<string>();
        foreach (var file in Directory.EnumerateFiles(engine, "*.cs", SearchOption.AllDirectories))
        {
            if (file.StartsWith(physics, StringComparison.Ordinal) || file.Contains("/obj/", StringComparison.Ordinal))
            {
                continue;
            }
            foreach (var line in File.ReadLines(file))
            {
                if (line.TrimStart().StartsWith("using Jitter2", StringComparison.Ordinal) || line.Contains("Jitter2.", StringComparison.Ordinal))
                {
                    offenders.Add(Path.GetRelativePath(engine, file) + ": " + line.Trim());
                }
            }
        }
        Assert.Empty(offenders);
    }

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "ScrapHook.sln")))
            {
                return dir.FullName;
            }
        }
        throw new InvalidOperationException("the repository root (ScrapHook.sln) is not above " + AppContext.BaseDirectory);
    }
}
