using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using ScrapHook.Platform.Raylib.Hosting;
using RaylibApi = Raylib_cs.Raylib;

namespace ScrapHook.Platform.Raylib.Input;

/// <summary>
/// Sees every mouse button press the window system reports. The window library keeps only whether a button is
/// down when the frame polls, so a press released again within the same poll (a touchpad tap often is one) would
/// never be seen. This hooks the mouse button callback of the window library linked into the native raylib
/// library, remembers each press, and hands every event on to raylib's own callback. The hook is found by name in
/// the library's symbol table and checked against an exported function; where any of that is not possible (not
/// Linux, a stripped library) it stays off with one log line and input works as before.
/// </summary>
internal static unsafe class MousePressHook
{
    private const int ButtonCount = 8;
    private const int PressAction = 1;
    private const string SetCallbackSymbol = "glfwSetMouseButtonCallback";

    private static readonly bool[] Pressed = new bool[ButtonCount];
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> previous;

    public static bool IsInstalled { get; private set; }

    /// <summary>Hooks the open window's mouse button callback; answers whether presses are now seen one by one.</summary>
    public static bool Install(Action<string> log)
    {
        if (IsInstalled)
        {
            return true;
        }

        try
        {
            if (!OperatingSystem.IsLinux() || !Environment.Is64BitProcess)
            {
                log("Input: quick mouse presses are read from the window's state only (no hook on this system)");
                return false;
            }

            var found = WindowLibrary.Find(SetCallbackSymbol);
            if (found == 0)
            {
                log("Input: quick mouse presses are read from the window's state only (the window library's symbols are not listed)");
                return false;
            }

            var setCallback = (delegate* unmanaged[Cdecl]<nint, nint, nint>)found;
            var window = (nint)RaylibApi.GetWindowHandle();
            if (window == 0)
            {
                return false;
            }

            delegate* unmanaged[Cdecl]<nint, int, int, int, void> hook = &OnMouseButton;
            previous = (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)setCallback(window, (nint)hook);
            IsInstalled = true;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException
                                      or EntryPointNotFoundException or BadImageFormatException or InvalidDataException)
        {
            log($"Input: quick mouse presses are read from the window's state only ({e.GetType().Name}: {e.Message})");
            return false;
        }
    }

    /// <summary>Whether <paramref name="button"/> was pressed since the last call; the record is cleared.</summary>
    public static bool TakePress(int button)
    {
        if ((uint)button >= ButtonCount || !Pressed[button])
        {
            return false;
        }

        Pressed[button] = false;
        return true;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMouseButton(nint window, int button, int action, int mods)
    {
        if (action == PressAction && (uint)button < ButtonCount)
        {
            Pressed[button] = true;
        }

        if (previous != null)
        {
            previous(window, button, action, mods);
        }
    }
}
