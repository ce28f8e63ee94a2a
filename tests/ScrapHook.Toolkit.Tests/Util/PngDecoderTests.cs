/*
 * Checks PngDecoder.TryDecode against small base64 pictures whose pixels are known in advance. The
 * decoding tests compare the returned array, which starts at the bottom left pixel, with exact
 * colours. Another test feeds in broken and foreign bytes, and the last takes a picture through
 * UtilScript's cache to a texture and sprite.
 */
using ScrapHook.Platform.Diagnostics;
using ScrapHook.Platform.Mathematics;
using ScrapHook.Toolkit.Services;
using ScrapHook.Toolkit.Tests.Support;
using ScrapHook.Toolkit.Util;

namespace ScrapHook.Toolkit.Tests.Util;

// The pictures were written with Python's zlib and a hand-made chunk writer, independent of the decoder.
public class PngDecoderTests
{
    // 2x2 RGBA, rows filtered Sub then Up: top red, half-transparent green; bottom blue, white.
    private const string Rgba = "iVBORw0KGgoAAAANSUhEUgAAAAIAAAACCAYAAABytg0kAAAAGElEQVR4nGP8z8Dwn/E/QyMTI8N/EKwHADydBwB2z/etAAAAAElFTkSuQmCC";

    // 3x1, 2-bit palette (red, green, blue) with index 0 transparent; indices 2, 0, 1.
    private const string Palette = "iVBORw0KGgoAAAANSUhEUgAAAAMAAAABAgMAAABmjvwnAAAACVBMVEX/AAAA/wAAAP8tSs2KAAAAAXRSTlMAQObYZgAAAApJREFUeJxjaAEAAIYAhbz1zdYAAAAASUVORK5CYII=";

    // 1x2, 16-bit grey, second row Paeth-filtered: top 0x8000, bottom 0xFFFF.
    private const string Gray16 = "iVBORw0KGgoAAAANSUhEUgAAAAEAAAACEAAAAADsejW4AAAADklEQVR4nGNoYGCp/w8ABI8CA/jAJEUAAAAASUVORK5CYII=";

    // 2x1 RGB, Average-filtered: (10, 20, 30) and (110, 120, 130).
    private const string RgbAverage = "iVBORw0KGgoAAAANSUhEUgAAAAIAAAABCAIAAAB7QOjdAAAAD0lEQVR4nGPmEpHLzCsGAAO+AYoxFol4AAAAAElFTkSuQmCC";

    [Fact]
    public void Rgba_rows_are_unfiltered_and_stored_bottom_row_first()
    {
        Assert.True(PngDecoder.TryDecode(Convert.FromBase64String(Rgba), out int w, out int h, out Color[] pixels,
            out _));

        Assert.Equal((2, 2), (w, h));
        // Row y, counted from the top, starts at index (h - 1 - y) * w, so the bottom row fills 0
        // and 1 and the top row 2 and 3.
        Assert.Equal(new Color(0, 0, 1), pixels[0]);
        Assert.Equal(new Color(1, 1, 1), pixels[1]);
        Assert.Equal(new Color(1, 0, 0), pixels[2]);
        Assert.Equal(new Color(0, 1, 0, 128 / 255f), pixels[3]);
    }

    [Fact]
    public void Packed_palette_pixels_take_the_palette_transparency()
    {
        Assert.True(PngDecoder.TryDecode(Convert.FromBase64String(Palette), out int w, out _, out Color[] pixels, out _));

        Assert.Equal(3, w);
        // Transparency changes only the alpha: palette index 0 keeps its red and gets alpha 0.
        Assert.Equal([new Color(0, 0, 1), new Color(1, 0, 0, 0), new Color(0, 1, 0)], pixels);
    }

    [Fact]
    public void Sixteen_bit_grey_and_average_filtered_rgb_decode()
    {
        Assert.True(PngDecoder.TryDecode(Convert.FromBase64String(Gray16), out _, out _, out Color[] grey, out _));
        Assert.True(PngDecoder.TryDecode(Convert.FromBase64String(RgbAverage), out _, out _, out Color[] rgb, out _));

        // A 16-bit sample counts by its high byte: 0x8000 gives 0x80, so 128 / 255 (0.50196) and
        // not 32768 / 65535 (0.50001).
        Assert.Equal([new Color(1, 1, 1), new Color(128 / 255f, 128 / 255f, 128 / 255f)], grey);
        Assert.Equal([new Color(10 / 255f, 20 / 255f, 30 / 255f), new Color(110 / 255f, 120 / 255f, 130 / 255f)], rgb);
    }

    [Fact]
    public void Damaged_or_foreign_data_is_refused_without_throwing()
    {
        byte[] good = Convert.FromBase64String(Rgba);
        var random = new Random(77);
        for (int i = 0; i < 300; i++)
        {
            byte[] copy = (byte[])good.Clone();
            // The 8 signature bytes stay whole, so the damage reaches the code behind the
            // signature check. Some copies may still decode, so the result is ignored and only an
            // exception fails the loop.
            copy[random.Next(8, copy.Length)] = (byte)random.Next(256);
            PngDecoder.TryDecode(copy[..random.Next(8, copy.Length + 1)], out _, out _, out _, out _);
        }

        Assert.False(PngDecoder.TryDecode([0xFF, 0xD8, 0xFF, 0xE0], out _, out _, out _, out string error));
        Assert.Equal("not a PNG picture", error);
        // The signature (8 bytes) and the IHDR chunk (25) end at 33, so 40 bytes stop inside the
        // next chunk's header, before any pixel data.
        Assert.False(PngDecoder.TryDecode(good[..40], out _, out _, out _, out _));
    }

    [Fact]
    public void A_cached_picture_becomes_a_texture_and_a_whole_sprite()
    {
        using var toolkit = new ToolkitHost();
        toolkit.Host.ExpectError("GetTextureFromByte: no picture data");
        UtilScript.CacheCreate("avatar.png", Convert.FromBase64String(Rgba));

        var sprite = UtilScript.GetSpriteFromTexture("avatar.png");

        Assert.NotNull(sprite);
        Assert.Equal((2, 2), (sprite.Texture.Width, sprite.Texture.Height));
        Assert.Equal((0f, 0f, 1f, 1f), (sprite.UvX, sprite.UvY, sprite.UvWidth, sprite.UvHeight));
        Assert.Null(UtilScript.GetSpriteFromTexture("missing.png"));
        // Exactly one error line is allowed over the whole test, so the picture that loads must
        // not add one to that of the missing name.
        Assert.Single(toolkit.Lines(LogLevel.Error));
    }
}
