namespace ScrapHook.Platform.Raylib.Hosting;

/// <summary>
/// Asks the window library, before raylib opens the window, whether the display can make the OpenGL 3.3 context
/// the renderers need, with a hidden window of its own. raylib's window call goes on with a window that could not be
/// made and crashes inside the library, so a display without OpenGL 3.3 would end the program with no word.
/// Where the library's functions cannot be found the answer is "unknown", and the window is opened as before.
/// </summary>
internal static unsafe class ContextProbe
{
    private const int Visible = 0x00020004;
    private const int ContextVersionMajor = 0x00022002;
    private const int ContextVersionMinor = 0x00022003;
    private const int OpenGLProfile = 0x00022008;
    private const int OpenGLCoreProfile = 0x00032001;

    /// <summary>False when the display cannot make an OpenGL 3.3 core context; true when it can or when that cannot
    /// be asked here.</summary>
    public static bool CanMakeContext()
    {
        var init = WindowLibrary.FindOrZero("glfwInit");
        var defaults = WindowLibrary.FindOrZero("glfwDefaultWindowHints");
        var hint = WindowLibrary.FindOrZero("glfwWindowHint");
        var create = WindowLibrary.FindOrZero("glfwCreateWindow");
        var destroy = WindowLibrary.FindOrZero("glfwDestroyWindow");
        if (init == 0 || defaults == 0 || hint == 0 || create == 0 || destroy == 0
            || ((delegate* unmanaged[Cdecl]<int>)init)() == 0)
        {
            return true;
        }
        var setHint = (delegate* unmanaged[Cdecl]<int, int, void>)hint;
        ((delegate* unmanaged[Cdecl]<void>)defaults)();
        setHint(Visible, 0);
        setHint(ContextVersionMajor, 3);
        setHint(ContextVersionMinor, 3);
        setHint(OpenGLProfile, OpenGLCoreProfile);
        var title = stackalloc byte[1];
        title[0] = 0;
        var window = ((delegate* unmanaged[Cdecl]<int, int, byte*, nint, nint, nint>)create)(1, 1, title, 0, 0);
        // raylib sets every hint it needs from the defaults again when it opens its own window.
        ((delegate* unmanaged[Cdecl]<void>)defaults)();
        if (window == 0)
        {
            return false;
        }
        ((delegate* unmanaged[Cdecl]<nint, void>)destroy)(window);
        return true;
    }
}
