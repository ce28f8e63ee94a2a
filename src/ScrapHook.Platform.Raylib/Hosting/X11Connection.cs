using System.Runtime.InteropServices;

namespace ScrapHook.Platform.Raylib.Hosting;

/// <summary>
/// A connection of our own to the X display named by DISPLAY, opened before the window and held until the window
/// is gone. Opening it first tells an unreachable display apart before the native window code meets it (which
/// crashes the process instead of failing). Holding it matters on a virtual X server: a server resets when its last
/// client leaves, and a connection attempted during that reset is refused, so a window closed and opened again
/// (to change its sample count) would otherwise race the reset.
/// </summary>
internal sealed unsafe class X11Connection : IDisposable
{
    private readonly nint _library;
    private readonly delegate* unmanaged<nint, int> _close;
    private nint _display;

    private X11Connection(nint library, nint display, delegate* unmanaged<nint, int> close)
    {
        _library = library;
        _display = display;
        _close = close;
    }

    /// <summary>What <see cref="Open"/> found.</summary>
    public enum Outcome
    {
        Connected,
        /// <summary>The X client library is not on this system; whether a display answers cannot be told here.</summary>
        NoLibrary,
        Refused,
    }

    /// <summary>Connects to <paramref name="displayName"/>; the connection is null unless the outcome is Connected.</summary>
    public static Outcome Open(string displayName, out X11Connection? connection)
    {
        connection = null;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var library))
        {
            return Outcome.NoLibrary;
        }
        if (!NativeLibrary.TryGetExport(library, "XOpenDisplay", out var open)
            || !NativeLibrary.TryGetExport(library, "XCloseDisplay", out var close))
        {
            NativeLibrary.Free(library);
            return Outcome.NoLibrary;
        }
        var name = Marshal.StringToCoTaskMemUTF8(displayName);
        try
        {
            var display = ((delegate* unmanaged<nint, nint>)open)(name);
            if (display == 0)
            {
                NativeLibrary.Free(library);
                return Outcome.Refused;
            }
            connection = new X11Connection(library, display, (delegate* unmanaged<nint, int>)close);
            return Outcome.Connected;
        }
        finally
        {
            Marshal.FreeCoTaskMem(name);
        }
    }

    public void Dispose()
    {
        if (_display == 0)
        {
            return;
        }
        _close(_display);
        _display = 0;
        NativeLibrary.Free(_library);
    }
}
