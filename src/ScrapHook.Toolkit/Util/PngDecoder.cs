/*
 * Reads a PNG in two stages: Decode first walks the chunks, keeping the header fields, the palette
 * and the joined pixel data, then inflates that data and turns it into colours row by row. Each
 * row must go through Unfilter before ReadPixel looks at it, because filtered bytes are
 * differences from neighbouring ones. Damage met on the way is thrown as an exception, which
 * TryDecode turns into an error text. Nothing is kept between calls.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using ScrapHook.Platform.Mathematics;

namespace ScrapHook.Toolkit.Util;

/// <summary>
/// Decodes non-interlaced PNG pictures (every colour type, bit depths 1 to 16, palette transparency) into
/// row-major pixels with the bottom row first, the order textures use. Anything else is refused with a reason.
/// </summary>
public static class PngDecoder
{
    /// <summary>Largest side and pixel count accepted, so a forged header cannot ask for gigabytes.</summary>
    public const int MaxSide = 8192;

    /// <summary>
    /// Caps the area separately from the sides: 8192x512 just fits, 8192x513 does not.
    /// </summary>
    public const int MaxPixels = 2048 * 2048;

    private static ReadOnlySpan<byte> Signature => [137, 80, 78, 71, 13, 10, 26, 10];

    public static bool IsPng(ReadOnlySpan<byte> data) => data.StartsWith(Signature);

    /// <summary>
    /// Go by the return value: the out arguments are handed straight to Decode, so after a failure
    /// width and height can still hold the header's numbers.
    /// </summary>
    public static bool TryDecode(byte[] data, out int width, out int height, out Color[] pixels, out string error)
    {
        width = height = 0;
        pixels = [];
        try
        {
            return Decode(data, out width, out height, out pixels, out error);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or ArgumentException
                                      or IndexOutOfRangeException or OverflowException)
        {
            // Pixel data that ends early lands here too, as the EndOfStreamException of
            // ReadExactly is an IOException.
            error = "damaged data (" + e.Message + ")";
            return false;
        }
    }

    /// <summary>
    /// Returns false for refusals it words itself and throws on damaged content, so it relies on
    /// TryDecode around it.
    /// </summary>
    private static bool Decode(byte[] data, out int width, out int height, out Color[] pixels, out string error)
    {
        width = height = 0;
        pixels = [];
        if (data is null || !IsPng(data))
        {
            error = "not a PNG picture";
            return false;
        }
        int bitDepth = 0, colorType = 0;
        byte[] palette = [];
        byte[] paletteAlpha = [];
        using var compressed = new MemoryStream();
        int offset = Signature.Length;
        bool header = false;
        while (offset + 8 <= data.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(offset));
            string type = System.Text.Encoding.ASCII.GetString(data, offset + 4, 4);
            // The 12 bytes are the length, type and checksum fields around the content. A chunk
            // cut short ends the walk, and what was gathered so far is still tried.
            if (length < 0 || offset + 12 + length > data.Length)
                break;
            ReadOnlySpan<byte> chunk = data.AsSpan(offset + 8, length);
            offset += 12 + length;
            switch (type)
            {
                case "IHDR":
                    width = BinaryPrimitives.ReadInt32BigEndian(chunk);
                    height = BinaryPrimitives.ReadInt32BigEndian(chunk[4..]);
                    bitDepth = chunk[8];
                    colorType = chunk[9];
                    if (chunk[12] != 0)
                    {
                        error = "interlaced pictures are not supported";
                        return false;
                    }
                    header = true;
                    break;
                case "PLTE":
                    palette = chunk.ToArray();
                    break;
                case "tRNS":
                    paletteAlpha = chunk.ToArray();
                    break;
                case "IDAT":
                    // The IDAT chunks are pieces of one zlib stream, so they are joined in file
                    // order before inflating.
                    compressed.Write(chunk);
                    break;
            }
            if (type == "IEND")
                break;
        }
        int channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => 0 };
        // Must stay ahead of the allocations below, whose sizes come from these header fields.
        if (!header || channels == 0 || width <= 0 || height <= 0 || width > MaxSide || height > MaxSide
            || (long)width * height > MaxPixels
            || bitDepth is not (1 or 2 or 4 or 8 or 16) || (colorType == 3 && palette.Length == 0))
        {
            error = "unsupported or missing header";
            return false;
        }
        int bitsPerPixel = channels * bitDepth;
        // Rows start on whole bytes, so bits round up: 10 pixels of 1 bit take 17 / 8 = 2 bytes.
        int stride = ((width * bitsPerPixel) + 7) / 8;
        // Filters work on bytes, not pixels; below 8 bits a pixel the left neighbour is simply the
        // previous byte.
        int bytesPerPixel = Math.Max(1, bitsPerPixel / 8);
        // The extra byte of each row holds its filter type.
        byte[] raw = new byte[(stride + 1) * height];
        compressed.Position = 0;
        using (var inflater = new ZLibStream(compressed, CompressionMode.Decompress))
            inflater.ReadExactly(raw);
        pixels = new Color[width * height];
        // Starts as zeros, which is what the filters expect above the first row; afterwards the
        // two buffers swap roles after each row.
        byte[] previous = new byte[stride];
        byte[] current = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            int rowStart = y * (stride + 1);
            Array.Copy(raw, rowStart + 1, current, 0, stride);
            Unfilter(raw[rowStart], current, previous, bytesPerPixel);
            int target = (height - 1 - y) * width;
            for (int x = 0; x < width; x++)
                pixels[target + x] = ReadPixel(current, x, colorType, bitDepth, channels, palette, paletteAlpha);
            (previous, current) = (current, previous);
        }
        error = "";
        return true;
    }

    /// <summary>
    /// Restores the row in place from left to right, so row[i - bpp] is already a real value when
    /// it is used.
    /// </summary>
    private static void Unfilter(byte filter, byte[] row, byte[] above, int bpp)
    {
        for (int i = 0; i < row.Length; i++)
        {
            int left = i >= bpp ? row[i - bpp] : 0;
            int up = above[i];
            int upLeft = i >= bpp ? above[i - bpp] : 0;
            int predictor = filter switch
            {
                0 => 0,
                1 => left,
                2 => up,
                3 => (left + up) / 2,
                4 => Paeth(left, up, upLeft),
                _ => throw new InvalidDataException("unknown row filter " + filter),
            };
            // The sum wraps at 256, as the filters require: 250 + 10 gives 4.
            row[i] = (byte)(row[i] + predictor);
        }
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c. With 100, 50 and 60 the estimate is 90, the
    /// distances are 10, 40 and 30, and a wins. Ties go to a, then b; another order would corrupt
    /// rows.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static Color ReadPixel(byte[] row, int x, int colorType, int bitDepth, int channels, byte[] palette,
        byte[] paletteAlpha)
    {
        if (bitDepth < 8)
        {
            int bitIndex = x * bitDepth;
            // The leftmost pixel sits in the highest bits. At 2 bits, pixel 5 starts at bit 10:
            // byte 1, shifted right by 4, masked with 3.
            int value = (row[bitIndex / 8] >> (8 - bitDepth - (bitIndex % 8))) & ((1 << bitDepth) - 1);
            if (colorType == 3)
                return PaletteColor(value, palette, paletteAlpha);
            float gray = value / (float)((1 << bitDepth) - 1);
            return new Color(gray, gray, gray);
        }
        int step = bitDepth / 8;
        int start = x * channels * step;
        // Samples of 16 bits are stored high byte first, and only that byte is read.
        float Sample(int channel) => row[start + (channel * step)] / 255f;
        return colorType switch
        {
            0 => new Color(Sample(0), Sample(0), Sample(0)),
            2 => new Color(Sample(0), Sample(1), Sample(2)),
            3 => PaletteColor(row[start], palette, paletteAlpha),
            4 => new Color(Sample(0), Sample(0), Sample(0), Sample(1)),
            _ => new Color(Sample(0), Sample(1), Sample(2), Sample(3)),
        };
    }

    private static Color PaletteColor(int index, byte[] palette, byte[] alpha)
    {
        if ((index * 3) + 2 >= palette.Length)
            throw new InvalidDataException("palette index out of range");
        // The alpha list may be shorter than the palette; entries beyond its end are opaque.
        float a = index < alpha.Length ? alpha[index] / 255f : 1f;
        return new Color(palette[index * 3] / 255f, palette[(index * 3) + 1] / 255f, palette[(index * 3) + 2] / 255f, a);
    }
}
