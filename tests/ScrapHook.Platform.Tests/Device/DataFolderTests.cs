/*
 * Checks that the data folder lies under the XDG data path only when that path is absolute, and
 * otherwise under .local/share in the home folder.
 */
using ScrapHook.Platform.Device;

namespace ScrapHook.Platform.Tests.Device;

public class DataFolderTests
{
    [Theory]
    [InlineData("/data/xdg", "/data/xdg/ScrapHook")]
    [InlineData("", "/home/p/.local/share/ScrapHook")]
    [InlineData(null, "/home/p/.local/share/ScrapHook")]
    [InlineData("relative/dir", "/home/p/.local/share/ScrapHook")]
    public void Xdg_data_home_is_used_only_when_absolute(string? xdg, string expected) =>
        Assert.Equal(expected, DataFolder.ForXdg(xdg, "/home/p"));
}
