using System.Buffers.Binary;
using System.Text;

namespace ScrapHook.Platform.Replay;

/// <summary>Reads little-endian values from a replay's bytes; a read past the end names the byte where the data
/// was cut. <paramref name="origin"/> is added to every offset named, so messages count from the file's start;
/// <paramref name="within"/> says what else they count from (an inflated stream's start).</summary>
internal ref struct ByteReader(ReadOnlySpan<byte> data, long origin, string what, string within = "")
{
    private readonly ReadOnlySpan<byte> data = data;

    public int Position { get; private set; }

    public readonly long FileOffset => origin + Position;

    public readonly int Remaining => data.Length - Position;

    public byte U8() => Take(1)[0];

    public ushort U16() => BinaryPrimitives.ReadUInt16LittleEndian(Take(2));

    public uint U32() => BinaryPrimitives.ReadUInt32LittleEndian(Take(4));

    public int I32() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));

    public ulong U64() => BinaryPrimitives.ReadUInt64LittleEndian(Take(8));

    public float F32() => BinaryPrimitives.ReadSingleLittleEndian(Take(4));

    /// <summary>A UTF-8 string after its 16-bit length, at most <paramref name="maxBytes"/> long.</summary>
    public string Text(int maxBytes, string field)
    {
        var at = FileOffset;
        var length = U16();
        if (length > maxBytes)
        {
            throw Corrupt(at, $"{field} claims {length} bytes, more than the {maxBytes} allowed");
        }

        return Encoding.UTF8.GetString(Take(length));
    }

    /// <summary>A length field, refused when it claims more than <paramref name="limit"/> bytes or items.</summary>
    public int Length(uint limit, string field)
    {
        var at = FileOffset;
        var length = U32();
        if (length > limit)
        {
            throw Corrupt(at, $"{field} claims {length}, more than the {limit} allowed");
        }

        return (int)length;
    }

    public ReadOnlySpan<byte> Take(int count)
    {
        if (count > Remaining)
        {
            throw new ReplayFormatException(
                $"replay: cut at byte {origin + data.Length}{within} ({what} ends inside the {count}-byte field at byte {FileOffset})");
        }

        var span = data.Slice(Position, count);
        Position += count;
        return span;
    }

    public readonly ReplayFormatException Corrupt(long at, string detail) =>
        new($"replay: corrupted at byte {at}{within}: {detail}");
}
