/*
 * Builds a PNG in memory from the signature, a header chunk, one compressed data chunk and an
 * empty end chunk. Png compresses the pixel data and passes each part to Chunk, which frames it
 * with its length and the checksum from Crc32. The pixel data is not checked against the size,
 * depth or colour type, so the caller must keep them in step.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace ScrapHook.Toolkit.Tests.Support;

/// <summary>Writes PNG files chunk by chunk, with their checksums, for pictures made in a test.</summary>
internal static class PngWriter
{
    /// <summary>A non-interlaced picture whose pixel data (filter bytes included) is <paramref name="raw"/>.</summary>
    public static byte[] Png(int width, int height, byte depth, byte colourType, byte[] raw)
    {
        byte[] header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        // The three bytes after the colour type stay zero: standard compression, standard
        // filtering and no interlacing.
        header[8] = depth;
        header[9] = colourType;
        using var compressed = new MemoryStream();
        // The inner block closes the compressor before ToArray reads the result, since the last
        // bytes are written on closing; leaveOpen keeps the memory stream usable.
        using (var z = new ZLibStream(compressed, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            z.Write(raw);
        }

        using var png = new MemoryStream();
        png.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", compressed.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void Chunk(Stream png, string type, byte[] data)
    {
        Span<byte> number = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(number, data.Length);
        png.Write(number);
        // The length counts the data alone, but the checksum covers type and data together, so
        // IEND has length 0 and still a checksum over its four letters.
        byte[] typed = [.. Encoding.ASCII.GetBytes(type), .. data];
        png.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(number, Crc32(typed));
        png.Write(number);
    }

    private static uint Crc32(byte[] data)
    {
        uint crc = 0xFFFFFFFF;
        foreach (byte b in data)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++)
            {
                crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320 : crc >> 1;
            }
        }

        return ~crc;
    }
}
