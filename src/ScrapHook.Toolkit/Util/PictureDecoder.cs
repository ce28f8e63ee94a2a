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

        if (data[0] == 0xFF && !JpegSegmentsFit(data))
        {
            error = "damaged data (a JPEG segment runs past the end)";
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
            }

            image = ImageResult.FromMemory(data, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The decoder reports damaged data with exceptions of several kinds; none of them may reach the game.
            error = "damaged data (" + e.Message + ")";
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
    private static bool JpegSegmentsFit(byte[] data)
    {
        var i = 2;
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
                return true;
            }

            if (i + 3 >= data.Length)
            {
                return false;
            }

            var length = (data[i + 2] << 8) | data[i + 3];
            if (length < 2 || i + 2 + length > data.Length)
            {
                return false;
            }

            i += 2 + length;
        }

        return true;
    }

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
