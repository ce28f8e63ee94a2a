using System.Runtime.InteropServices;

namespace ScrapHook.Platform.Raylib.Hosting;

/// <summary>
/// Names the OpenGL renderer of the current context, to tell a software rasteriser (which pays for multisampling on
/// every pixel of the CPU) from a graphics card. Asks the system's GL library directly, since Raylib does not pass the
/// name on; where that library cannot be found the answer is empty and nothing changes.
/// </summary>
internal static unsafe class GraphicsDriver
{
    private const uint GlRenderer = 0x1F01;

    private static readonly string[] SoftwareMarkers = ["llvmpipe", "softpipe", "swrast", "SwiftShader", "GDI Generic"];

    /// <summary>The renderer string of the context current on this thread, or "" when it cannot be read.</summary>
    public static string RendererName()
    {
        var library = OperatingSystem.IsWindows() ? "opengl32.dll" : OperatingSystem.IsLinux() ? "libGL.so.1" : null;
        if (library is null || !NativeLibrary.TryLoad(library, out var handle))
        {
            return "";
        }
        if (!NativeLibrary.TryGetExport(handle, "glGetString", out var export))
        {
            return "";
        }
        var getString = (delegate* unmanaged<uint, byte*>)export;
        var name = getString(GlRenderer);
        return name is null ? "" : Marshal.PtrToStringUTF8((nint)name) ?? "";
    }

    /// <summary>Waits until the driver has carried out every drawing command given so far (glFinish).</summary>
    public static void Finish()
    {
        if (!finishLooked)
        {
            finishLooked = true;
            var library = OperatingSystem.IsWindows() ? "opengl32.dll" : OperatingSystem.IsLinux() ? "libGL.so.1" : null;
            if (library is not null && NativeLibrary.TryLoad(library, out var handle)
                && NativeLibrary.TryGetExport(handle, "glFinish", out var export))
            {
                finish = export;
            }
        }
        if (finish != 0)
        {
            ((delegate* unmanaged<void>)finish)();
        }
    }

    private static bool finishLooked;
    private static nint finish;

    public static bool IsSoftware(string rendererName)
    {
        foreach (var marker in SoftwareMarkers)
        {
            if (rendererName.Contains(marker, StringComparison.OrdinalIgnoreCase))
            {
                return true;
            }
        }
        return false;
    }
}
