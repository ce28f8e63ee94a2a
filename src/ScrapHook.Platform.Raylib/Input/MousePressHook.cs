using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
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
    private const string AnchorSymbol = "InitWindow";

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
            if (!OperatingSystem.IsLinux() || !Environment.Is64BitProcess || FindLibrary() is not { } path)
            {
                log("Input: quick mouse presses are read from the window's state only (no hook on this system)");
                return false;
            }

            var symbols = ReadSymbols(path, SetCallbackSymbol, AnchorSymbol);
            if (symbols[0] == 0 || symbols[1] == 0)
            {
                log("Input: quick mouse presses are read from the window's state only (the window library's symbols are not listed)");
                return false;
            }

            var library = NativeLibrary.Load(path);
            var anchor = NativeLibrary.GetExport(library, AnchorSymbol);
            var setCallback = (delegate* unmanaged[Cdecl]<nint, nint, nint>)(anchor - (nint)symbols[1] + (nint)symbols[0]);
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

    // The file the process loaded the native raylib library from.
    private static string? FindLibrary()
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            var at = line.IndexOf('/', StringComparison.Ordinal);
            if (at >= 0 && line.AsSpan(at).EndsWith("libraylib.so", StringComparison.Ordinal))
            {
                return line[at..];
            }
        }

        return null;
    }

    // The values of the named symbols in an ELF64 little-endian file's symbol table, 0 for a name not found.
    private static ulong[] ReadSymbols(string path, params string[] names)
    {
        var file = File.ReadAllBytes(path);
        var span = file.AsSpan();
        if (file.Length < 64 || span[0] != 0x7f || span[1] != (byte)'E' || span[2] != (byte)'L' || span[3] != (byte)'F' || span[4] != 2 || span[5] != 1)
        {
            throw new InvalidDataException("not a 64-bit little-endian ELF file");
        }

        var sectionTable = (int)BinaryPrimitives.ReadUInt64LittleEndian(span[0x28..]);
        var sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3A..]);
        var sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3C..]);
        var found = new ulong[names.Length];
        var wanted = new byte[names.Length][];
        for (var n = 0; n < names.Length; n++)
        {
            wanted[n] = System.Text.Encoding.ASCII.GetBytes(names[n]);
        }

        for (var s = 0; s < sectionCount; s++)
        {
            var section = span[(sectionTable + (s * sectionSize))..];
            if (BinaryPrimitives.ReadUInt32LittleEndian(section[4..]) != 2)
            {
                continue;
            }

            var offset = (int)BinaryPrimitives.ReadUInt64LittleEndian(section[0x18..]);
            var size = (int)BinaryPrimitives.ReadUInt64LittleEndian(section[0x20..]);
            var link = (int)BinaryPrimitives.ReadUInt32LittleEndian(section[0x28..]);
            var strings = span[(sectionTable + (link * sectionSize))..];
            var stringsOffset = (int)BinaryPrimitives.ReadUInt64LittleEndian(strings[0x18..]);
            for (var entry = offset; entry + 24 <= offset + size; entry += 24)
            {
                var nameAt = stringsOffset + (int)BinaryPrimitives.ReadUInt32LittleEndian(span[entry..]);
                var name = span[nameAt..];
                name = name[..name.IndexOf((byte)0)];
                for (var n = 0; n < names.Length; n++)
                {
                    if (found[n] == 0 && name.SequenceEqual(wanted[n]))
                    {
                        found[n] = BinaryPrimitives.ReadUInt64LittleEndian(span[(entry + 8)..]);
                    }
                }
            }
        }

        return found;
    }
}
