/*
 * Builds one malformed or extreme PNG or JPEG per call of Next, choosing among six kinds with
 * equal chance. The PNG kinds pack their pixel data with Raw, Zeros or Deflate and let Png and
 * Chunk frame it, while the JPEG kinds either damage an encoded noise picture or write their
 * segments by hand. Each kind also sets Describe, which therefore belongs to the latest call of
 * Next. All choices are drawn from the Random passed in, so adding or reordering draws changes
 * every later input of the same seed.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using StbImageWriteSharp;

namespace ScrapHook.FormatFuzz;

/// <summary>
/// Hostile pictures: PNGs with lying headers, inflating bombs, bad checksums, odd depths and palettes, and
/// JPEGs cut short, with lying segment lengths, or progressive with a great many scans.
/// </summary>
internal sealed class PictureMutants(Random random)
{
    public string Describe { get; private set; } = "";

    public byte[] Next() => random.Next(6) switch
    {
        0 => LyingPngHeader(),
        1 => PngBomb(),
        2 => OddPng(),
        3 => CutJpeg(),
        4 => ScanBomb(),
        _ => FlippedJpeg(),
    };

    private byte[] LyingPngHeader()
    {
        // The true side, 4, is not in the list, so the header is wrong whichever values are drawn.
        // The checksums are right, which leaves the size as the thing under test.
        uint[] sides = [0, 1, 2048, 2049, 8192, 65535, 0x7FFFFFFF, 0x80000000, 0xFFFFFFFF];
        var width = sides[random.Next(sides.Length)];
        var height = sides[random.Next(sides.Length)];
        Describe = $"png: header {width}x{height} over a 4x4 picture's data";
        return Png(width, height, 8, 6, 0, Raw(4, 4, 4, 0), goodCrc: true);
    }

    // A small picture whose pixel data inflates far beyond what its size needs.
    private byte[] PngBomb()
    {
        int[] sizes = [16, 256, 2048];
        var side = sizes[random.Next(sizes.Length)];
        // A 16x16 picture needs (16 * 4 + 1) * 16 = 1,040 bytes of row data, against the 256 MiB
        // or 1 GiB it inflates to here.
        var inflated = random.Next(2) == 0 ? 256 << 20 : 1 << 30;
        Describe = $"png: {side}x{side} whose data inflates to {inflated >> 20} MiB";
        return Png((uint)side, (uint)side, 8, 6, 0, Zeros(inflated), goodCrc: true);
    }

    private byte[] OddPng()
    {
        (byte Depth, byte Type)[] kinds = [(16, 6), (16, 2), (16, 0), (1, 0), (2, 0), (4, 0), (1, 3), (8, 3), (4, 3), (16, 4), (3, 0), (8, 7)];
        var (depth, type) = kinds[random.Next(kinds.Length)];
        var interlace = (byte)random.Next(3);
        var side = random.Next(2) == 0 ? 2048 : random.Next(1, 64);
        var channels = type switch { 2 => 3, 4 => 2, 6 => 4, _ => 1 };
        // Rows are padded to whole bytes: 5 pixels of 1 channel at depth 1 give (5 + 7) / 8 = 1
        // byte. One more byte per row is the filter type, random here like the rest. Interlaced
        // pictures are stored as several smaller passes with filter bytes and padding of their
        // own, hence the larger allowance.
        var rowBytes = ((side * channels * depth) + 7) / 8;
        var raw = new byte[(rowBytes + 1) * side * (interlace == 1 ? 2 : 1)];
        random.NextBytes(raw);
        var goodCrc = random.Next(2) == 0;
        var cut = random.Next(3) == 0;
        Describe = $"png: {side}x{side} depth {depth} type {type} interlace {interlace}, random rows{(goodCrc ? "" : ", bad checksums")}{(cut ? ", cut" : "")}";
        // Only colour type 3 gets a palette, of 0 to 299 entries where PNG allows 1 to 256; -1
        // leaves it out.
        var png = Png((uint)side, (uint)side, depth, type, interlace, Deflate(raw), goodCrc,
            palette: type == 3 ? random.Next(0, 300) : -1);
        // At least the 8 signature bytes survive the cut, so the data is still recognisable as a
        // PNG.
        return cut ? png[..random.Next(8, png.Length)] : png;
    }

    private byte[] CutJpeg()
    {
        var jpeg = Jpeg(random.Next(2) == 0 ? 64 : 1024);
        // Keeps at least the two-byte start marker and drops at least one byte.
        var cut = random.Next(2, jpeg.Length);
        Describe = $"jpeg: cut at {cut} of {jpeg.Length}";
        return jpeg[..cut];
    }

    private byte[] FlippedJpeg()
    {
        var jpeg = Jpeg(64);
        var flips = random.Next(1, 8);
        for (var i = 0; i < flips; i++)
        {
            // The start marker is left alone. Positions can repeat and a new value can equal the
            // old one, so the count is of writes made.
            jpeg[random.Next(2, Math.Min(jpeg.Length, 700))] = (byte)random.Next(256);
        }

        Describe = $"jpeg: {flips} bytes changed in the headers";
        return jpeg;
    }

    // A progressive colour picture of the largest size allowed whose data is little but a great many scans (DC
    // scans of all three components, then AC scans of one), each of which walks every block.
    private byte[] ScanBomb()
    {
        int[] scanCounts = [65, 100, 1000, 20000, 60000];
        var scans = scanCounts[random.Next(scanCounts.Length)];
        var side = random.Next(2) == 0 ? 2048 : 1024;
        Describe = $"jpeg: progressive {side}x{side} in colour of {scans} scans";
        var output = new MemoryStream();
        output.Write([0xFF, 0xD8]);
        Segment(output, 0xDB, [0x00, .. Enumerable.Repeat((byte)1, 64)]);
        byte high = (byte)(side >> 8), low = (byte)side;
        // The size goes in as big-endian bytes: 2048 becomes 8, 0. Three components follow, each
        // with id, 1x1 sampling and quantization table 0.
        Segment(output, 0xC2, [8, high, low, high, low, 3, 1, 0x11, 0, 2, 0x11, 0, 3, 0x11, 0]);
        // DC: a run of zero bits decodes as "no change"; AC: a zero bit ends the block.
        Segment(output, 0xC4, [0x00, 0, 1, 5, 1, 1, 1, 1, 1, 1, 0, 0, 0, 0, 0, 0, 0, 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11]);
        Segment(output, 0xC4, [0x10, 1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0x00]);
        for (var i = 0; i < scans; i++)
        {
            // Odd scans go round the components: i = 1, 3, 5, 7 gives 1, 2, 3, 1.
            byte component = (byte)(1 + (i / 2 % 3));
            Segment(output, 0xDA, i % 2 == 0 ? [3, 1, 0x00, 2, 0x00, 3, 0x00, 0, 0, 0] : [1, component, 0x00, 1, 63, 0]);
            // One data byte per scan keeps the file small: a DC and an AC scan take 15 + 11 bytes,
            // so 60,000 scans are 780,000 bytes, while a 2048 side means 65,536 blocks per
            // component to walk.
            output.WriteByte(0x00);
        }

        output.Write([0xFF, 0xD9]);
        return output.ToArray();
    }

    /// <summary>
    /// The big-endian length counts its own two bytes but not the marker, so a 65-byte body is
    /// written as 67. A body may hold at most 65,533 bytes.
    /// </summary>
    private static void Segment(Stream output, byte marker, byte[] body)
    {
        output.Write([0xFF, marker, (byte)((body.Length + 2) >> 8), (byte)(body.Length + 2)]);
        output.Write(body);
    }

    /// <summary>
    /// Noise compresses badly, which gives the cutting kind plenty of scan data to cut in.
    /// </summary>
    private byte[] Jpeg(int side)
    {
        var rgb = new byte[side * side * 3];
        random.NextBytes(rgb);
        using var stream = new MemoryStream();
        new ImageWriter().WriteJpg(rgb, side, side, StbImageWriteSharp.ColorComponents.RedGreenBlue, stream, 90);
        return stream.ToArray();
    }

    /// <summary>
    /// The fill also lands in each row's leading filter byte, so it has to be a valid filter type;
    /// 0 means unfiltered.
    /// </summary>
    private static byte[] Raw(int width, int height, int channels, byte fill)
    {
        var raw = new byte[(width * channels + 1) * height];
        Array.Fill(raw, fill);
        return Deflate(raw);
    }

    /// <summary>
    /// Writes the same 1 MiB block repeatedly, so the inflated size is never held in memory. The
    /// length is rounded up to whole MiB.
    /// </summary>
    private static byte[] Zeros(int length)
    {
        using var packed = new MemoryStream();
        using (var zlib = new ZLibStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            var chunk = new byte[1 << 20];
            for (var written = 0; written < length; written += chunk.Length)
            {
                zlib.Write(chunk);
            }
        }

        return packed.ToArray();
    }

    private static byte[] Deflate(byte[] raw)
    {
        using var packed = new MemoryStream();
        // The inner using must end before ToArray, because disposing the zlib stream writes the
        // last block and the checksum.
        using (var zlib = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true))
        {
            zlib.Write(raw);
        }

        return packed.ToArray();
    }

    private byte[] Png(uint width, uint height, byte depth, byte type, byte interlace, byte[] zlibData, bool goodCrc,
        int palette = -1)
    {
        var output = new MemoryStream();
        output.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        // Bytes 10 and 11, the compression and filter methods, stay 0, the one value PNG defines
        // for each.
        var header = new byte[13];
        BinaryPrimitives.WriteUInt32BigEndian(header, width);
        BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(4), height);
        header[8] = depth;
        header[9] = type;
        header[12] = interlace;
        Chunk(output, "IHDR", header, goodCrc);
        if (palette >= 0)
        {
            // Palette and transparency have to precede the pixel data. The alpha length is drawn
            // separately, so it may exceed the number of palette entries.
            var entries = new byte[palette * 3];
            random.NextBytes(entries);
            Chunk(output, "PLTE", entries, goodCrc);
            var alpha = new byte[random.Next(0, 300)];
            Chunk(output, "tRNS", alpha, goodCrc);
        }

        // Split the data over several chunks, as encoders do.
        for (var at = 0; at < zlibData.Length; at += 65536)
        {
            Chunk(output, "IDAT", zlibData[at..Math.Min(zlibData.Length, at + 65536)], goodCrc);
        }

        Chunk(output, "IEND", [], goodCrc);
        return output.ToArray();
    }

    private static void Chunk(Stream output, string type, byte[] body, bool goodCrc)
    {
        var head = new byte[8];
        BinaryPrimitives.WriteUInt32BigEndian(head, (uint)body.Length);
        Encoding.ASCII.GetBytes(type, head.AsSpan(4));
        output.Write(head);
        output.Write(body);
        // The length field counts the body only, while the checksum covers type and body. The XOR
        // with a nonzero constant makes a bad checksum differ from the right one in every case.
        var crc = Crc32(head.AsSpan(4), body) ^ (goodCrc ? 0u : 0xDEADu);
        var tail = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(tail, crc);
        output.Write(tail);
    }

    /// <summary>
    /// The bitwise CRC-32 that PNG prescribes: start with all ones, reflected polynomial, inverted
    /// result. Running on from the type into the body gives the same value as one joined array; an
    /// empty IEND yields 0xAE426082.
    /// </summary>
    private static uint Crc32(ReadOnlySpan<byte> type, ReadOnlySpan<byte> body)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var span in new[] { type.ToArray(), body.ToArray() })
        {
            foreach (var b in span)
            {
                crc ^= b;
                for (var k = 0; k < 8; k++)
                {
                    crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
                }
            }
        }

        return ~crc;
    }
}
