using System.Diagnostics;

namespace ScrapHook.Toolkit.Services;

/// <summary>
/// Hands web addresses to the system's opener. Only absolute http and https addresses pass, and the address goes
/// as one argument to the opener program, never through a shell or a command string.
/// </summary>
public static class UrlLauncher
{
    /// <summary>The process to start for <paramref name="url"/>; null when the address is refused.</summary>
    public static ProcessStartInfo? CreateStartInfo(string url)
    {
        if (!IsWebAddress(url, out Uri? uri))
            return null;
        var info = new ProcessStartInfo(OpenerProgram()) { UseShellExecute = false, CreateNoWindow = true };
        info.ArgumentList.Add(uri.AbsoluteUri);
        return info;
    }

    public static bool IsWebAddress(string url, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url.Trim(), UriKind.Absolute, out Uri? parsed))
            return false;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps)
            return false;
        uri = parsed;
        return true;
    }

    private static string OpenerProgram()
    {
        if (OperatingSystem.IsWindows())
            return "explorer.exe";
        if (OperatingSystem.IsMacOS())
            return "open";
        return "xdg-open";
    }
}
