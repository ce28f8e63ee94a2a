using System.Buffers.Binary;
using ScrapHook.Platform.Diagnostics;
using ScrapHook.Platform.Mathematics;
using ScrapHook.Toolkit.Services;
using ScrapHook.Toolkit.Tests.Support;
using ScrapHook.Toolkit.Util;

namespace ScrapHook.Toolkit.Tests.Util;

// The first pictures were written with Python's zlib and a hand-made chunk writer, the interlaced PNG and the JPEGs
// with ImageMagick: all independent of the decoder.
public class PictureDecoderTests
{
    // 2x2 RGBA, rows filtered Sub then Up: top red, half-transparent green; bottom blue, white.
    private const string Rgba = "iVBORw0KGgoAAAANSUhEUgAAAAIAAAACCAYAAABytg0kAAAAGElEQVR4nGP8z8Dwn/E/QyMTI8N/EKwHADydBwB2z/etAAAAAElFTkSuQmCC";

    // 3x1, 2-bit palette (red, green, blue) with index 0 transparent; indices 2, 0, 1.
    private const string Palette = "iVBORw0KGgoAAAANSUhEUgAAAAMAAAABAgMAAABmjvwnAAAACVBMVEX/AAAA/wAAAP8tSs2KAAAAAXRSTlMAQObYZgAAAApJREFUeJxjaAEAAIYAhbz1zdYAAAAASUVORK5CYII=";

    // 1x2, 16-bit grey, second row Paeth-filtered: top 0x8000, bottom 0xFFFF.
    private const string Gray16 = "iVBORw0KGgoAAAANSUhEUgAAAAEAAAACEAAAAADsejW4AAAADklEQVR4nGNoYGCp/w8ABI8CA/jAJEUAAAAASUVORK5CYII=";

    // 2x1 RGB, Average-filtered: (10, 20, 30) and (110, 120, 130).
    private const string RgbAverage = "iVBORw0KGgoAAAANSUhEUgAAAAIAAAABCAIAAAB7QOjdAAAAD0lEQVR4nGPmEpHLzCsGAAO+AYoxFol4AAAAAElFTkSuQmCC";

    // 8x8 RGB, Adam7-interlaced: the pixel x, y (y = 0 the top row) is (32x, 32y, 16(x + y)).
    private const string InterlacedRamp = "iVBORw0KGgoAAAANSUhEUgAAAAgAAAAICAIAAAE8ahlKAAAARUlEQVQI15XKwQnAMAwEwRW4AJVwpVwpLkWlpbQ8FILB8SMwn9MKgMJBuTBGF3NQBgeWefRNLUQuxXrLeQRK8aG/cvc/3AgUDwWJea9iAAAAAElFTkSuQmCC";

    // 16x16 at quality 95, in 8x8 quarters: top left red, top right green, bottom left blue, bottom right white.
    private const string QuartersBaseline = "/9j/4AAQSkZJRgABAQAAAQABAAD/2wBDAAIBAQEBAQIBAQECAgICAgQDAgICAgUEBAMEBgUGBgYFBgYGBwkIBgcJBwYGCAsICQoKCgoKBggLDAsKDAkKCgr/2wBDAQICAgICAgUDAwUKBwYHCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgr/wAARCAAQABADAREAAhEBAxEB/8QAFgABAQEAAAAAAAAAAAAAAAAACQgK/8QAFBABAAAAAAAAAAAAAAAAAAAAAP/EABcBAAMBAAAAAAAAAAAAAAAAAAgJCgf/xAAUEQEAAAAAAAAAAAAAAAAAAAAA/9oADAMBAAIRAxEAPwCLwpn+EoC2hXA2tMNYbiCA2qP/2Q==";

    // The same picture as a progressive JPEG.
    private const string QuartersProgressive = "/9j/4AAQSkZJRgABAQAAAQABAAD/2wBDAAIBAQEBAQIBAQECAgICAgQDAgICAgUEBAMEBgUGBgYFBgYGBwkIBgcJBwYGCAsICQoKCgoKBggLDAsKDAkKCgr/2wBDAQICAgICAgUDAwUKBwYHCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgr/wgARCAAQABADAREAAhEBAxEB/8QAFgABAQEAAAAAAAAAAAAAAAAACAcJ/8QAFwEAAwEAAAAAAAAAAAAAAAAABwgJBv/aAAwDAQACEAMQAAABi4pf5KC2FYNtM1m4iA6r/8QAFBABAAAAAAAAAAAAAAAAAAAAIP/aAAgBAQABBQIf/8QAFBEBAAAAAAAAAAAAAAAAAAAAIP/aAAgBAwEBPwEf/8QAFBEBAAAAAAAAAAAAAAAAAAAAIP/aAAgBAgEBPwEf/8QAFBABAAAAAAAAAAAAAAAAAAAAIP/aAAgBAQAGPwIf/8QAFBABAAAAAAAAAAAAAAAAAAAAIP/aAAgBAQABPyEf/9oADAMBAAIAAwAAABAAD//EABQRAQAAAAAAAAAAAAAAAAAAACD/2gAIAQMBAT8QH//EABQRAQAAAAAAAAAAAAAAAAAAACD/2gAIAQIBAT8QH//EABQQAQAAAAAAAAAAAAAAAAAAACD/2gAIAQEAAT8QH//Z";

    [Fact]
    public void Rgba_rows_are_unfiltered_and_stored_bottom_row_first()
    {
        Assert.True(PictureDecoder.TryDecode(Convert.FromBase64String(Rgba), out int w, out int h, out Color[] pixels,
            out _));

        Assert.Equal((2, 2), (w, h));
        Assert.Equal(new Color(0, 0, 1), pixels[0]);
        Assert.Equal(new Color(1, 1, 1), pixels[1]);
        Assert.Equal(new Color(1, 0, 0), pixels[2]);
        Assert.Equal(new Color(0, 1, 0, 128 / 255f), pixels[3]);
    }

    [Fact]
    public void Packed_palette_pixels_take_the_palette_transparency()
    {
        Assert.True(PictureDecoder.TryDecode(Convert.FromBase64String(Palette), out int w, out _, out Color[] pixels, out _));

        Assert.Equal(3, w);
        Assert.Equal([new Color(0, 0, 1), new Color(1, 0, 0, 0), new Color(0, 1, 0)], pixels);
    }

    [Fact]
    public void Sixteen_bit_grey_and_average_filtered_rgb_decode()
    {
        Assert.True(PictureDecoder.TryDecode(Convert.FromBase64String(Gray16), out _, out _, out Color[] grey, out _));
        Assert.True(PictureDecoder.TryDecode(Convert.FromBase64String(RgbAverage), out _, out _, out Color[] rgb, out _));

        Assert.Equal([new Color(1, 1, 1), new Color(128 / 255f, 128 / 255f, 128 / 255f)], grey);
        Assert.Equal([new Color(10 / 255f, 20 / 255f, 30 / 255f), new Color(110 / 255f, 120 / 255f, 130 / 255f)], rgb);
    }

    [Fact]
    public void An_interlaced_png_decodes_every_pixel_in_place()
    {
        Assert.True(PictureDecoder.TryDecode(Convert.FromBase64String(InterlacedRamp), out int w, out int h,
            out Color[] pixels, out string error), error);

        Assert.Equal((8, 8), (w, h));
        for (int y = 0; y < 8; y++)
        {
            for (int x = 0; x < 8; x++)
            {
                var expected = new Color(32 * x / 255f, 32 * y / 255f, 16 * (x + y) / 255f);
                Assert.Equal(expected, pixels[((7 - y) * 8) + x]);
            }
        }
    }

    [Theory]
    [InlineData(QuartersBaseline)]
    [InlineData(QuartersProgressive)]
    public void A_jpeg_decodes_opaque_with_its_colours_bottom_row_first(string base64)
    {
        Assert.True(PictureDecoder.TryDecode(Convert.FromBase64String(base64), out int w, out int h,
            out Color[] pixels, out string error), error);

        Assert.Equal((16, 16), (w, h));
        // The middle of each quarter, away from the edges where a lossy coding blurs the colours together.
        AssertNear(new Color(0, 0, 1), pixels[(4 * 16) + 4]);
        AssertNear(new Color(1, 1, 1), pixels[(4 * 16) + 12]);
        AssertNear(new Color(1, 0, 0), pixels[(12 * 16) + 4]);
        AssertNear(new Color(0, 1, 0), pixels[(12 * 16) + 12]);
        Assert.All(pixels, p => Assert.Equal(1f, p.a));
    }

    // A forged header may ask for any size: it is refused from the header, before any pixel is decoded.
    [Theory]
    [InlineData(Rgba, 9000, 1)]
    [InlineData(Rgba, 1, 9000)]
    [InlineData(Rgba, 2049, 2048)]
    [InlineData(QuartersBaseline, 8193, 1)]
    [InlineData(QuartersProgressive, 4096, 4096)]
    public void A_picture_larger_than_the_caps_is_refused_from_its_header(string base64, int width, int height)
    {
        byte[] data = WithSize(Convert.FromBase64String(base64), width, height);

        Assert.False(PictureDecoder.TryDecode(data, out int w, out int h, out Color[] pixels, out string error));
        Assert.Equal($"{width}x{height} is larger than {PictureDecoder.MaxSide} a side or {PictureDecoder.MaxPixels} pixels", error);
        Assert.Equal((0, 0, 0), (w, h, pixels.Length));
    }

    [Fact]
    public void Damaged_or_foreign_data_is_refused_without_throwing()
    {
        foreach (string base64 in new[] { Rgba, InterlacedRamp, QuartersBaseline, QuartersProgressive })
        {
            byte[] good = Convert.FromBase64String(base64);
            var random = new Random(77);
            for (int i = 0; i < 300; i++)
            {
                byte[] copy = (byte[])good.Clone();
                copy[random.Next(8, copy.Length)] = (byte)random.Next(256);
                PictureDecoder.TryDecode(copy[..random.Next(8, copy.Length + 1)], out _, out _, out _, out _);
            }

            Assert.False(PictureDecoder.TryDecode(good[..40], out _, out _, out _, out _));
        }

        Assert.False(PictureDecoder.TryDecode("GIF89a"u8.ToArray(), out _, out _, out _, out string error));
        Assert.Equal("not a PNG or JPEG picture", error);
        Assert.False(PictureDecoder.TryDecode([0xFF, 0xD8, 0xFF, 0xE0], out _, out _, out _, out error));
        Assert.NotEqual("", error);

        // Cut inside its first segment: left to the decoder, this one would never return.
        Assert.False(PictureDecoder.TryDecode(Convert.FromBase64String(QuartersBaseline)[..13], out _, out _, out _, out error));
        Assert.Equal("damaged data (a JPEG segment runs past the end)", error);
    }

    // 16x16, 4-bit palette, cut inside its pixel data: the decoder's own message for it is blank.
    private const string CutPalette = "iVBORw0KGgoAAAANSUhEUgAAABAAAAAQBAMAAADt3eJSAAAAMFBMVEWHmcE1DUOecYl6p1/eMTSkqnLgViisb+aKcz0RYaFdjq4rsELXlYrtsdWU1tES009XBP7wAAAAm0lEQVR4nAGQAG//AHlCvfIhBvCEAHdi8PPLTXZNAMcHIA==";

    public enum Hostile
    {
        InflatingPng,
        ManyScans,
        MostScans,
        CutPalette,
    }

    // Small files that would make the decoder take gigabytes (pixel data that inflates far past what the size
    // needs) or minutes (thousands of progressive scans, each walking every block) are refused before it runs.
    [Theory]
    [InlineData(Hostile.InflatingPng, "damaged data (the pixel data inflates past the 18 bytes a 2x2 picture takes)")]
    [InlineData(Hostile.ManyScans, "damaged data (more than 64 JPEG scans)")]
    [InlineData(Hostile.MostScans, null)]
    [InlineData(Hostile.CutPalette, "damaged data")]
    public void A_picture_bomb_is_refused_with_a_plain_reason(Hostile kind, string? error)
    {
        byte[] data = kind switch
        {
            Hostile.InflatingPng => PngWriter.Png(2, 2, 8, 6, new byte[64 << 20]),
            Hostile.ManyScans => ProgressiveScans(PictureDecoder.MaxJpegScans + 1),
            Hostile.MostScans => ProgressiveScans(PictureDecoder.MaxJpegScans),
            _ => Convert.FromBase64String(CutPalette),
        };

        bool decoded = PictureDecoder.TryDecode(data, out int w, out _, out _, out string reason);

        Assert.Equal(error ?? "", reason);
        Assert.Equal(error is null, decoded);
        Assert.Equal(error is null ? 16 : 0, w);
    }

    // A 16x16 grey progressive picture of nothing but DC scans of one byte each; a run of zero bits decodes as
    // "no change" under the common luminance DC table.
    private static byte[] ProgressiveScans(int scans)
    {
        List<byte> jpeg = [0xFF, 0xD8];
        void Segment(byte marker, byte[] body) =>
            jpeg.AddRange([0xFF, marker, (byte)((body.Length + 2) >> 8), (byte)(body.Length + 2), .. body]);

        Segment(0xDB, [0x00, .. Enumerable.Repeat((byte)1, 64)]);
        Segment(0xC2, [8, 0, 16, 0, 16, 1, 1, 0x11, 0]);
        Segment(0xC4, [0x00, 0, 1, 5, 1, 1, 1, 1, 1, 1, 0, 0, 0, 0, 0, 0, 0, 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11]);
        for (int i = 0; i < scans; i++)
        {
            Segment(0xDA, [1, 1, 0x00, 0, 0, 0]);
            jpeg.Add(0x00);
        }

        jpeg.AddRange([0xFF, 0xD9]);
        return [.. jpeg];
    }

    private static void AssertNear(Color expected, Color actual)
    {
        const float tolerance = 12 / 255f;
        Assert.True(MathF.Abs(expected.r - actual.r) <= tolerance && MathF.Abs(expected.g - actual.g) <= tolerance
            && MathF.Abs(expected.b - actual.b) <= tolerance, $"expected about {expected}, got {actual}");
    }

    // Writes a size into the PNG header (IHDR) or the JPEG frame header (SOF0 / SOF2).
    private static byte[] WithSize(byte[] data, int width, int height)
    {
        byte[] copy = (byte[])data.Clone();
        if (copy[0] == 0x89)
        {
            BinaryPrimitives.WriteInt32BigEndian(copy.AsSpan(16), width);
            BinaryPrimitives.WriteInt32BigEndian(copy.AsSpan(20), height);
            return copy;
        }

        for (int i = 2; i + 9 < copy.Length; i++)
        {
            if (copy[i] == 0xFF && copy[i + 1] is 0xC0 or 0xC2)
            {
                BinaryPrimitives.WriteUInt16BigEndian(copy.AsSpan(i + 5), (ushort)height);
                BinaryPrimitives.WriteUInt16BigEndian(copy.AsSpan(i + 7), (ushort)width);
                return copy;
            }
        }

        throw new InvalidOperationException("no frame header in the JPEG fixture");
    }

    [Theory]
    [InlineData(Rgba, 2)]
    [InlineData(QuartersBaseline, 16)]
    public void A_cached_picture_becomes_a_texture_and_a_whole_sprite(string base64, int side)
    {
        using var toolkit = new ToolkitHost();
        toolkit.Host.ExpectError("GetTextureFromByte: no picture data");
        UtilScript.CacheCreate("avatar.png", Convert.FromBase64String(base64));

        var sprite = UtilScript.GetSpriteFromTexture("avatar.png");

        Assert.NotNull(sprite);
        Assert.Equal((side, side), (sprite.Texture.Width, sprite.Texture.Height));
        Assert.Equal((0f, 0f, 1f, 1f), (sprite.UvX, sprite.UvY, sprite.UvWidth, sprite.UvHeight));
        Assert.Null(UtilScript.GetSpriteFromTexture("missing.png"));
        Assert.Single(toolkit.Lines(LogLevel.Error));
    }
}
