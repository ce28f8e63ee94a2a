using System.Buffers.Binary;
using System.IO.Compression;
using ScrapHook.Platform.Mathematics;
using StbImageSharp;

namespace ScrapHook.Toolkit.Util;

/// <summary>
/// Decodes PNG (interlaced too) and JPEG pictures into row-major pixels with the bottom row first, the order
/// textures use. Anything else, or a picture larger than the caps, is refused with a reason.
/// </summary>
public static class PictureDecoder
{
    /// <summary>Largest side and pixel count accepted, so a forged header cannot ask for gigabytes.</summary>
    public const int MaxSide = 8192;

    public const int MaxPixels = 2048 * 2048;

    /// <summary>Most scans a progressive JPEG may have: encoders use about ten, and each scan walks every block.</summary>
    public const int MaxJpegScans = 64;

    private static ReadOnlySpan<byte> PngSignature => [137, 80, 78, 71, 13, 10, 26, 10];

    private static ReadOnlySpan<byte> JpegSignature => [0xFF, 0xD8, 0xFF];

    /// <summary>The data starts like a PNG or a JPEG picture.</summary>
    public static bool IsPicture(ReadOnlySpan<byte> data) => data.StartsWith(PngSignature) || data.StartsWith(JpegSignature);

    public static bool TryDecode(byte[]? data, out int width, out int height, out Color[] pixels, out string error)
    {
        width = height = 0;
        pixels = [];
        if (data is null || !IsPicture(data))
        {
            error = "not a PNG or JPEG picture";
            return false;
        }

        if (data[0] == 0xFF && JpegProblem(data) is { } problem)
        {
            error = problem;
            return false;
        }

        ImageResult image;
        try
        {
            // The header's size is checked before anything is decoded or allocated for the pixels.
            using (var header = new MemoryStream(data, writable: false))
            {
                if (ImageInfo.FromStream(header) is not { } info)
                {
                    error = "damaged or unsupported header";
                    return false;
                }

                if (!WithinCaps(info.Width, info.Height))
                {
                    error = $"{info.Width}x{info.Height} is larger than {MaxSide} a side or {MaxPixels} pixels";
                    return false;
                }

                if (data[0] != 0xFF && PngDataOverflow(data, info.Width, info.Height) is { } overflow)
                {
                    error = overflow;
                    return false;
                }
            }

            image = ImageResult.FromMemory(data, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The decoder reports damaged data with exceptions of several kinds; none of them may reach the game.
            // Some of its messages are blank (a buffer of NULs).
            var reason = e.Message.Trim('\0', ' ');
            error = reason.Length == 0 ? "damaged data" : "damaged data (" + reason + ")";
            return false;
        }

        if (image is null || !WithinCaps(image.Width, image.Height) || image.Data.Length < image.Width * image.Height * 4)
        {
            error = "damaged data";
            return false;
        }

        width = image.Width;
        height = image.Height;
        pixels = BottomRowFirst(image.Data, width, height);
        error = "";
        return true;
    }

    // The decoder never returns from a JPEG whose marker segment (an APPn one, cut short) runs past the end of the
    // data: it skips beyond the end and then waits for a marker for ever. Every segment must fit, so that cannot
    // happen. In the coded data after a scan header, 0xFF is followed by 0x00 (a stuffed byte) or a restart marker.
    // Each scan of a progressive picture walks all its blocks even when its own data is a byte, so a small file of
    // many thousand scans would keep the decoder busy for minutes: the scans are counted too.
    private static string? JpegProblem(byte[] data)
    {
        var i = 2;
        var scans = 0;
        while (i + 1 < data.Length)
        {
            if (data[i] != 0xFF)
            {
                i++;
                continue;
            }

            var marker = data[i + 1];
            if (marker == 0xFF)
            {
                i++;
                continue;
            }

            if (marker is 0x00 or 0x01 or (>= 0xD0 and <= 0xD7))
            {
                i += 2;
                continue;
            }

            if (marker == 0xD9)
            {
                return null;
            }

            if (i + 3 >= data.Length)
            {
                return SegmentPastEnd;
            }

            var length = (data[i + 2] << 8) | data[i + 3];
            if (length < 2 || i + 2 + length > data.Length)
            {
                return SegmentPastEnd;
            }

            if (marker == 0xDA && ++scans > MaxJpegScans)
            {
                return $"damaged data (more than {MaxJpegScans} JPEG scans)";
            }

            i += 2 + length;
        }

        return null;
    }

    private const string SegmentPastEnd = "damaged data (a JPEG segment runs past the end)";

    // The decoder inflates a PNG's pixel data whole before it compares its length with what the size needs, so a
    // small file could inflate to gigabytes. The data is inflated here first, only counted, and refused once it
    // runs past the bytes the header's size and pixel format take. Anything else wrong is left to the decoder.
    private static string? PngDataOverflow(byte[] data, int width, int height)
    {
        if (data.Length < 33)
        {
            return null;
        }

        var needed = PngDataBytes(width, height, data[24], data[25], data[28]);
        if (needed <= 0)
        {
            return null;
        }

        using var packed = new MemoryStream();
        var at = 8;
        while (at + 12 <= data.Length)
        {
            var length = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(at));
            if (length > data.Length - at - 12)
            {
                break;
            }

            if (data.AsSpan(at + 4, 4).SequenceEqual("IDAT"u8))
            {
                packed.Write(data, at + 8, (int)length);
            }

            at += 12 + (int)length;
        }

        packed.Position = 0;
        var scratch = new byte[64 * 1024];
        long inflated = 0;
        try
        {
            using var inflate = new ZLibStream(packed, CompressionMode.Decompress);
            int read;
            while ((read = inflate.Read(scratch, 0, scratch.Length)) > 0)
            {
                inflated += read;
                if (inflated > needed)
                {
                    return $"damaged data (the pixel data inflates past the {needed} bytes a {width}x{height} picture takes)";
                }
            }
        }
        catch (InvalidDataException)
        {
            // Damaged data: the decoder says so in its own words.
        }

        return null;
    }

    // Filtered rows take a filter byte each; an interlaced picture is seven smaller pictures, one per pass.
    private static long PngDataBytes(int width, int height, byte depth, byte colourType, byte interlace)
    {
        int channels = colourType switch { 0 or 3 => 1, 2 => 3, 4 => 2, 6 => 4, _ => 0 };
        if (channels == 0 || depth is not (1 or 2 or 4 or 8 or 16) || interlace > 1)
        {
            return 0;
        }

        if (interlace == 0)
        {
            return RowsBytes(width, height, channels * depth);
        }

        ReadOnlySpan<int> startX = [0, 4, 0, 2, 0, 1, 0];
        ReadOnlySpan<int> startY = [0, 0, 4, 0, 2, 0, 1];
        ReadOnlySpan<int> stepX = [8, 8, 4, 4, 2, 2, 1];
        ReadOnlySpan<int> stepY = [8, 8, 8, 4, 4, 2, 2];
        long total = 0;
        for (var pass = 0; pass < 7; pass++)
        {
            var w = (width - startX[pass] + stepX[pass] - 1) / stepX[pass];
            var h = (height - startY[pass] + stepY[pass] - 1) / stepY[pass];
            if (w > 0 && h > 0)
            {
                total += RowsBytes(w, h, channels * depth);
            }
        }

        return total;
    }

    private static long RowsBytes(int width, int height, int bitsPerPixel) => height * (1 + (((long)width * bitsPerPixel) + 7) / 8);

    private static bool WithinCaps(int width, int height) =>
        width > 0 && height > 0 && width <= MaxSide && height <= MaxSide && (long)width * height <= MaxPixels;

    private static Color[] BottomRowFirst(byte[] rgba, int width, int height)
    {
        var pixels = new Color[width * height];
        for (var y = 0; y < height; y++)
        {
            var source = y * width * 4;
            var target = (height - 1 - y) * width;
            for (var x = 0; x < width; x++, source += 4)
            {
                pixels[target + x] = new Color(rgba[source] / 255f, rgba[source + 1] / 255f, rgba[source + 2] / 255f,
                    rgba[source + 3] / 255f);
            }
        }

        return pixels;
    }
}
