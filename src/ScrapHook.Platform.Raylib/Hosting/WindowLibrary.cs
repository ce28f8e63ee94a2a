using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace ScrapHook.Platform.Raylib.Hosting;

/// <summary>
/// Functions of the window library linked into the native raylib library that raylib does not pass on. They are
/// found by name in the library's symbol table and placed by the distance from a function raylib exports; on a
/// system where that is not possible (not Linux, a stripped library) they are not found and the callers do without.
/// The library's file is read once, for every name any caller will ask for, since start-up waits for it.
/// </summary>
internal static unsafe class WindowLibrary
{
    private const string AnchorSymbol = "InitWindow";

    /// <summary>Every function looked up here, so one read of the file answers them all.</summary>
    private static readonly string[] Names =
    [
        "glfwInit", "glfwMakeContextCurrent", "glfwSetMouseButtonCallback",
        "glfwDefaultWindowHints", "glfwWindowHint", "glfwCreateWindow", "glfwDestroyWindow",
    ];

    private static readonly Lock Gate = new();
    private static Dictionary<string, nint>? found;

    /// <summary>The address of a function named in <see cref="Names"/>, or 0 where it cannot be found. Throws the
    /// file's read errors and <see cref="InvalidDataException"/>.</summary>
    public static nint Find(string name)
    {
        lock (Gate)
        {
            found ??= Resolve();
            return found.GetValueOrDefault(name);
        }
    }

    /// <summary>As <see cref="Find"/>, but 0 also where the library's file cannot be read: for callers that do
    /// without the function silently.</summary>
    public static nint FindOrZero(string name)
    {
        try
        {
            return Find(name);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            return 0;
        }
    }

    private static Dictionary<string, nint> Resolve()
    {
        var result = new Dictionary<string, nint>(StringComparer.Ordinal);
        if (!OperatingSystem.IsLinux() || !Environment.Is64BitProcess
            || !NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out var raylib)
            || !NativeLibrary.TryGetExport(raylib, AnchorSymbol, out var anchor)
            || LibraryFile(anchor) is not { } path)
        {
            return result;
        }
        var values = ReadSymbols(path, [.. Names, AnchorSymbol]);
        var anchorValue = values[Names.Length];
        for (var n = 0; anchorValue != 0 && n < Names.Length; n++)
        {
            if (values[n] != 0)
            {
                result[Names[n]] = anchor - (nint)anchorValue + (nint)values[n];
            }
        }
        return result;
    }

    // The file the dynamic loader mapped the code at `address` from (dladdr).
    private static string? LibraryFile(nint address)
    {
        if (!NativeLibrary.TryLoad("libc.so.6", out var libc) || !NativeLibrary.TryGetExport(libc, "dladdr", out var export))
        {
            return null;
        }
        DlInfo info;
        return ((delegate* unmanaged<nint, DlInfo*, int>)export)(address, &info) != 0 && info.FileName != 0
            ? Marshal.PtrToStringUTF8(info.FileName)
            : null;
    }

    // The values of the named symbols in an ELF64 little-endian file's symbol tables, 0 for a name not found; only
    // the section headers and the symbol and string tables are read.
    private static ulong[] ReadSymbols(string path, string[] names)
    {
        using var file = File.OpenHandle(path);
        Span<byte> header = stackalloc byte[64];
        if (RandomAccess.Read(file, header, 0) < 64 || header[0] != 0x7f || header[1] != (byte)'E' || header[2] != (byte)'L'
            || header[3] != (byte)'F' || header[4] != 2 || header[5] != 1)
        {
            throw new InvalidDataException("not a 64-bit little-endian ELF file");
        }

        var sectionTable = (long)BinaryPrimitives.ReadUInt64LittleEndian(header[0x28..]);
        var sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(header[0x3A..]);
        var sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(header[0x3C..]);
        var sections = Read(file, sectionTable, sectionSize * sectionCount);
        var found = new ulong[names.Length];
        var wanted = new byte[names.Length][];
        for (var n = 0; n < names.Length; n++)
        {
            wanted[n] = System.Text.Encoding.ASCII.GetBytes(names[n]);
        }

        for (var s = 0; s < sectionCount; s++)
        {
            var section = sections.AsSpan(s * sectionSize);
            if (BinaryPrimitives.ReadUInt32LittleEndian(section[4..]) != 2)
            {
                continue;
            }

            var symbols = Read(file, (long)BinaryPrimitives.ReadUInt64LittleEndian(section[0x18..]),
                (int)BinaryPrimitives.ReadUInt64LittleEndian(section[0x20..]));
            var link = sections.AsSpan((int)BinaryPrimitives.ReadUInt32LittleEndian(section[0x28..]) * sectionSize);
            var strings = Read(file, (long)BinaryPrimitives.ReadUInt64LittleEndian(link[0x18..]),
                (int)BinaryPrimitives.ReadUInt64LittleEndian(link[0x20..]));
            for (var entry = 0; entry + 24 <= symbols.Length; entry += 24)
            {
                var name = strings.AsSpan((int)BinaryPrimitives.ReadUInt32LittleEndian(symbols.AsSpan(entry)));
                name = name[..name.IndexOf((byte)0)];
                for (var n = 0; n < names.Length; n++)
                {
                    if (found[n] == 0 && name.SequenceEqual(wanted[n]))
                    {
                        found[n] = BinaryPrimitives.ReadUInt64LittleEndian(symbols.AsSpan(entry + 8));
                    }
                }
            }
        }

        return found;
    }

    private static byte[] Read(SafeFileHandle file, long offset, int length)
    {
        var bytes = new byte[length];
        if (RandomAccess.Read(file, bytes, offset) != length)
        {
            throw new InvalidDataException("the file ends inside a section");
        }
        return bytes;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct DlInfo
    {
        public nint FileName;
        public nint FileBase;
        public nint SymbolName;
        public nint SymbolAddress;
    }
}
