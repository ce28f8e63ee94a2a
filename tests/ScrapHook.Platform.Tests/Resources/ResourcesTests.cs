/*
 * Checks how resource files are found and loaded by a path without a file extension, and how
 * misses are reported. The constructor builds a small folder tree on disk, FindRoot turns a
 * starting folder into the resource root, and the loads go through a ResourceFolder on that root.
 * The alias is needed because the bare name Resources would mean this namespace.
 */
using ScrapHook.Platform.Diagnostics;
using ResourceFolder = ScrapHook.Platform.Storage.Resources;

namespace ScrapHook.Platform.Tests.Resources;

public sealed class ResourcesTests : IDisposable
{
    /// <summary>
    /// Every test gets its own folder, as xUnit creates a new instance for each case; the Guid
    /// keeps parallel runs apart.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "scraphook-res-" + Guid.NewGuid().ToString("N"));

    public ResourcesTests()
    {
        Directory.CreateDirectory(Path.Combine(root, "assets", "Resources", "Localization"));
        File.WriteAllText(Path.Combine(root, "assets", "Resources", "Localization", "Lang_en.xml"), "<entries/>");
        // Three bytes that are not JSON, so the load must return them unparsed.
        File.WriteAllBytes(Path.Combine(root, "assets", "Resources", "GlobalData.json"), [1, 2, 3]);
        // Lies two levels above the resource folder, exactly where "../../secret" leads. The null
        // for that path therefore means it was refused, not that the file was absent.
        File.WriteAllText(Path.Combine(root, "secret.txt"), "outside");
    }

    public void Dispose() => Directory.Delete(root, recursive: true);

    [Theory]
    [InlineData("Localization/Lang_en", "<entries/>")]
    [InlineData("Localization/Lang_en.xml", "<entries/>")]
    [InlineData("Localization\\Lang_en", "<entries/>")]
    [InlineData("Localization/Lang_tr", null)]
    [InlineData("../../secret", null)]
    [InlineData("", null)]
    public void Text_loads_with_or_without_extension_and_misses_answer_null_with_one_line(string path, string? expected)
    {
        var log = new Log();
        var resources = new ResourceFolder(ResourceFolder.FindRoot(Path.Combine(root, "assets")), log);
        Assert.Equal(expected, resources.LoadText(path));
        // A miss, a path that leaves the root and an empty path each log exactly one error, and a
        // hit logs none.
        Assert.Equal(expected is null ? 1 : 0, log.Count(LogLevel.Error));
    }

    [Fact]
    public void Bytes_load_and_the_root_is_found_from_a_folder_below()
    {
        var log = new Log();
        var nested = Path.Combine(root, "assets", "Resources", "Localization");
        // The search climbs from Localization to its parent here, while the text test starts above
        // the folder and finds it as a child.
        var found = ResourceFolder.FindRoot(nested);
        Assert.Equal(Path.Combine(root, "assets", "Resources"), found);
        var resources = new ResourceFolder(found, log);
        Assert.Equal([1, 2, 3], resources.LoadBytes("GlobalData"));
        Assert.True(resources.Exists("GlobalData"));
    }

    [Fact]
    public void Without_a_root_every_load_is_null_and_logged()
    {
        var log = new Log();
        // A null root is accepted, so the object can be created and each load then fails on its
        // own.
        var resources = new ResourceFolder(null, log);
        Assert.Null(resources.LoadText("GlobalData"));
        Assert.Null(resources.LoadBytes("GlobalData"));
        Assert.Equal(2, log.Count(LogLevel.Error));
    }
}
