using System.Numerics;
using Raylib_cs;

namespace ScrapHook.Platform.Raylib.UI;

/// <summary>
/// The four faces of the shipped font (regular, bold, italic, bold italic) loaded once with every glyph English and
/// Turkish text needs. A missing, unreadable or empty face (a file that is not a font, or one with no outlines) is
/// logged once and replaced by the regular face, or by the built-in font when the regular face itself is unusable.
/// </summary>
internal sealed class FontLibrary : IDisposable
{
    /// <summary>Glyphs are rasterised at this size and scaled; large enough to stay sharp at 4K.</summary>
    public const int AtlasSize = 96;

    private static readonly string[] FaceFiles =
        ["DejaVuSans.ttf", "DejaVuSans-Bold.ttf", "DejaVuSans-Oblique.ttf", "DejaVuSans-BoldOblique.ttf"];

    private readonly Face[] _faces = new Face[4];

    /// <summary>Pads each glyph in the atlas, wide enough for the ring of an outlined label to stay in the glyph's
    /// cell (<see cref="GlyphOutline"/>).</summary>
    private const int GlyphPadding = 12;

    /// <summary>The cell around a glyph that a plain glyph's quad takes in, as raylib's own fonts pad them.</summary>
    public const int PlainPadding = 4;

    private static readonly int[] Codepoints = BuildCodepoints();

    /// <param name="prepared">The faces' atlases made ahead by <see cref="Prepare"/>; without it they are made now.</param>
    public FontLibrary(string fontFolder, Action<string> log, FontPreparation? prepared = null)
    {
        List<string>? missing = null;
        for (var i = 0; i < FaceFiles.Length; i++)
        {
            var path = Path.Combine(fontFolder, FaceFiles[i]);
            var face = prepared is null ? PrepareFace(path) : prepared.Take(i);
            if (face is { } ready)
            {
                var font = ready.Upload();
                if (HasGlyphs(font))
                {
                    Raylib_cs.Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                    _faces[i] = new Face(font, true);
                    continue;
                }
                Raylib_cs.Raylib.UnloadFont(font);
            }
            (missing ??= new List<string>()).Add(FaceFiles[i]);
            _faces[i] = i == 0 ? new Face(Raylib_cs.Raylib.GetFontDefault(), false) : _faces[0] with { Owned = false };
        }
        if (missing is not null)
        {
            var fallback = missing[0] == FaceFiles[0] ? "the built-in font" : "the regular face";
            log($"Fonts: cannot load {string.Join(", ", missing)} from \"{fontFolder}\"; using {fallback}");
        }
    }

    /// <summary>Starts rasterising the four faces into atlas images, each on a worker thread: that needs no window,
    /// so it runs while the window opens, and only the upload to textures is left for the window's thread.</summary>
    public static FontPreparation Prepare(string fontFolder)
    {
        var faces = new Task<PreparedFace?>[FaceFiles.Length];
        for (var i = 0; i < faces.Length; i++)
        {
            var path = Path.Combine(fontFolder, FaceFiles[i]);
            faces[i] = Task.Run(() => PrepareFace(path));
        }
        return new FontPreparation(faces);
    }

    // The glyphs of one face and the atlas they are packed into, in raylib's own memory; null when the file is
    // missing, unreadable or not a font.
    private static unsafe PreparedFace? PrepareFace(string path)
    {
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        if (data.Length == 0)
        {
            return null;
        }
        fixed (byte* bytes = data)
        fixed (int* codepoints = Codepoints)
        {
            var glyphs = Raylib_cs.Raylib.LoadFontData(bytes, data.Length, AtlasSize, codepoints, Codepoints.Length, FontType.Default);
            if (glyphs == null)
            {
                return null;
            }
            Rectangle* recs = null;
            var atlas = Raylib_cs.Raylib.GenImageFontAtlas(glyphs, &recs, Codepoints.Length, AtlasSize, GlyphPadding, 0);
            return new PreparedFace((nint)glyphs, Codepoints.Length, (nint)recs, atlas);
        }
    }

    // A file that is not a font comes back from raylib as its own built-in font, and a font without outlines for
    // our letters as glyphs of no size; neither can draw the game's text.
    private static unsafe bool HasGlyphs(Font font)
    {
        if (font.GlyphCount <= 0 || font.Texture.Id == 0 || font.Recs == null
            || font.Texture.Id == Raylib_cs.Raylib.GetFontDefault().Texture.Id)
        {
            return false;
        }
        for (var i = 0; i < font.GlyphCount; i++)
        {
            if (font.Recs[i].Width > 0 && font.Recs[i].Height > 0)
            {
                return true;
            }
        }
        return false;
    }

    public Font Get(bool bold, bool italic) => _faces[(bold ? 1 : 0) + (italic ? 2 : 0)].Font;

    /// <summary>Horizontal advance of one character at the given pixel size.</summary>
    public unsafe float Advance(Font font, int codepoint, float size)
    {
        var index = Raylib_cs.Raylib.GetGlyphIndex(font, codepoint);
        var glyph = font.Glyphs[index];
        var advance = glyph.AdvanceX != 0 ? glyph.AdvanceX : font.Recs[index].Width;
        return advance * size / font.BaseSize;
    }

    /// <summary>One glyph at <paramref name="size"/> pixels, its quad taking in <paramref name="padding"/> atlas
    /// pixels of its cell on each side (at most the atlas's own padding).</summary>
    public static unsafe void Draw(Font font, int codepoint, Vector2 topLeft, float size, Color tint, int padding = PlainPadding)
    {
        var index = Raylib_cs.Raylib.GetGlyphIndex(font, codepoint);
        var pad = Math.Min(padding, font.GlyphPadding);
        var scale = size / font.BaseSize;
        var cell = font.Recs[index];
        var glyph = font.Glyphs[index];
        var source = new Rectangle(cell.X - pad, cell.Y - pad, cell.Width + 2 * pad, cell.Height + 2 * pad);
        var target = new Rectangle(topLeft.X + (glyph.OffsetX - pad) * scale, topLeft.Y + (glyph.OffsetY - pad) * scale,
            source.Width * scale, source.Height * scale);
        Raylib_cs.Raylib.DrawTexturePro(font.Texture, source, target, Vector2.Zero, 0f, tint);
    }

    /// <summary>A face's glyphs and atlas image, made off the window's thread and not yet a texture.</summary>
    internal readonly record struct PreparedFace(nint Glyphs, int GlyphCount, nint Recs, Image Atlas)
    {
        public unsafe Font Upload()
        {
            var font = new Font
            {
                BaseSize = AtlasSize,
                GlyphCount = GlyphCount,
                GlyphPadding = GlyphPadding,
                Texture = Raylib_cs.Raylib.LoadTextureFromImage(Atlas),
                Recs = (Rectangle*)Recs,
                Glyphs = (GlyphInfo*)Glyphs,
            };
            Raylib_cs.Raylib.UnloadImage(Atlas);
            return font;
        }

        public unsafe void Free()
        {
            Raylib_cs.Raylib.UnloadFontData((GlyphInfo*)Glyphs, GlyphCount);
            Raylib_cs.Raylib.MemFree((void*)Recs);
            Raylib_cs.Raylib.UnloadImage(Atlas);
        }
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (var c = 32; c <= 126; c++)
        {
            list.Add(c);
        }
        // Latin-1 and Latin Extended-A hold every Turkish letter (ç ğ ı İ ö ş ü and capitals) and the common signs.
        for (var c = 0xA0; c <= 0x17F; c++)
        {
            list.Add(c);
        }
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x20BA, 0x2605, 0x2713]);
        return [.. list];
    }

    public void Dispose()
    {
        foreach (var face in _faces)
        {
            if (face.Owned)
            {
                Raylib_cs.Raylib.UnloadFont(face.Font);
            }
        }
    }

    private readonly record struct Face(Font Font, bool Owned);
}

/// <summary>The font faces being rasterised ahead of the window (see <see cref="FontLibrary.Prepare"/>).</summary>
internal sealed class FontPreparation(Task<FontLibrary.PreparedFace?>[] faces)
{
    internal FontLibrary.PreparedFace? Take(int face)
    {
        var prepared = faces[face].Result;
        faces[face] = Task.FromResult<FontLibrary.PreparedFace?>(null);
        return prepared;
    }

    /// <summary>Frees what was made when no window came to use it.</summary>
    public void Discard()
    {
        for (var i = 0; i < faces.Length; i++)
        {
            Take(i)?.Free();
        }
    }
}
