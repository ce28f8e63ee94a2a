using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace ScrapHook.Platform.Raylib.Hosting;

/// <summary>
/// Functions of the window library linked into the native raylib library that raylib does not pass on. They are
/// found by name in the library's symbol table and placed by the distance from a function raylib exports; on a
/// system where that is not possible (not Linux, a stripped library) they are not found and the callers do without.
/// </summary>
internal static class WindowLibrary
{
    private const string AnchorSymbol = "InitWindow";

    /// <summary>The file the process loaded the native raylib library from, or null.</summary>
    public static string? FindLibrary()
    {
        if (!OperatingSystem.IsLinux() || !Environment.Is64BitProcess)
        {
            return null;
        }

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

    /// <summary>The addresses of the named functions in the loaded library at <paramref name="path"/>, 0 for a name
    /// its symbol table does not list. Throws the file's read errors and <see cref="InvalidDataException"/>.</summary>
    public static nint[] Resolve(string path, params string[] names)
    {
        var symbols = ReadSymbols(path, [.. names, AnchorSymbol]);
        var found = new nint[names.Length];
        var anchorValue = symbols[names.Length];
        if (anchorValue == 0)
        {
            return found;
        }

        var anchor = NativeLibrary.GetExport(NativeLibrary.Load(path), AnchorSymbol);
        for (var n = 0; n < names.Length; n++)
        {
            found[n] = symbols[n] == 0 ? 0 : anchor - (nint)anchorValue + (nint)symbols[n];
        }

        return found;
    }

    // The values of the named symbols in an ELF64 little-endian file's symbol table, 0 for a name not found.
    private static ulong[] ReadSymbols(string path, string[] names)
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
