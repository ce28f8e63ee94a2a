/*
 * Turns a BMP file into an array of colour values: Read checks the header, works out the row
 * length and hands the copied pixels to the private constructor.
 */
namespace ScrapHook.Platform.Raylib.Tests;

/// <summary>Reads the pixels of an uncompressed 24- or 32-bit BMP, enough to judge a captured frame.</summary>
internal sealed class BitmapFile
{
    private BitmapFile(int width, int height, uint[] pixels)
    {
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>0xRRGGBB per pixel, row by row.</summary>
    public uint[] Pixels { get; }

    public static BitmapFile Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        if (bytes.Length < 54 || bytes[0] != 'B' || bytes[1] != 'M')
        {
            throw new InvalidDataException($"{path} is not a BMP file");
        }
        var offset = BitConverter.ToInt32(bytes, 10);
        var width = BitConverter.ToInt32(bytes, 18);
        // A negative height marks rows stored top first. The sign is dropped and rows keep their
        // file order, so a positive height puts the bottom row first in Pixels.
        var height = Math.Abs(BitConverter.ToInt32(bytes, 22));
        var bytesPerPixel = BitConverter.ToInt16(bytes, 28) / 8;
        if (bytesPerPixel is not (3 or 4) || width <= 0 || height <= 0)
        {
            throw new InvalidDataException($"{path}: unsupported layout {width}x{height}x{bytesPerPixel * 8}");
        }
        // Rows are padded to a multiple of 4 bytes: 5 pixels of 3 bytes are 15, stored as 16.
        var stride = (width * bytesPerPixel + 3) & ~3;
        var pixels = new uint[width * height];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var at = offset + y * stride + x * bytesPerPixel;
                // The file stores blue, green, red; a fourth byte is ignored.
                pixels[y * width + x] = (uint)(bytes[at + 2] << 16 | bytes[at + 1] << 8 | bytes[at]);
            }
        }
        return new BitmapFile(width, height, pixels);
    }
}
