/*
 * Checks the process start data that UrlLauncher builds, without starting a process: the http and
 * https addresses come back as a single argument in normal form, and the other inputs tried give
 * null.
 */
using ScrapHook.Toolkit.Services;

namespace ScrapHook.Toolkit.Tests.Services;

public class UrlLauncherTests
{
    /// <summary>
    /// The expected argument is the parsed address, not the typed text: outer spaces go, scheme and
    /// host turn to lower case, the path keeps its case, and an empty path becomes "/".
    /// </summary>
    [Theory]
    [InlineData("https://example.org/page?a=1&b=2", "https://example.org/page?a=1&b=2")]
    [InlineData("http://example.org", "http://example.org/")]
    [InlineData("  https://example.org/x  ", "https://example.org/x")]
    [InlineData("HTTPS://EXAMPLE.ORG/Path", "https://example.org/Path")]
    public void Web_addresses_go_to_the_opener_as_one_argument_without_a_shell(string url, string argument)
    {
        var info = UrlLauncher.CreateStartInfo(url);

        Assert.NotNull(info);
        Assert.False(info.UseShellExecute);
        // ArgumentList passes each entry as one argument, so the "&" in a query needs no quoting.
        Assert.Equal("", info.Arguments);
        Assert.Equal([argument], info.ArgumentList);
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.org/file")]
    [InlineData("/usr/bin/xterm")]
    [InlineData("example.org")]
    [InlineData("-e https://example.org")]
    [InlineData("https://example.org; rm -rf ~")]
    [InlineData("mailto:someone@example.org")]
    public void Anything_else_is_refused(string url)
    {
        Assert.Null(UrlLauncher.CreateStartInfo(url));
    }

    [Fact]
    public void A_null_address_is_refused()
    {
        Assert.Null(UrlLauncher.CreateStartInfo(null!));
    }
}
