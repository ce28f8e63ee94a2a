using System.Numerics;
using Raylib_cs;
using RaylibApi = Raylib_cs.Raylib;

namespace ScrapHook.Platform.Raylib.UI;

/// <summary>
/// Draws an outlined label's glyphs once each: the shader reads the glyph's cell eight times around the pixel, as
/// the eight copies shifted by the outline width that used to be drawn under every glyph, lays the ring in the
/// outline colour under the glyph and blends the two as those copies did. One quad a glyph instead of nine: a
/// software rasteriser pays for every quad's set-up and every blend. The ring has to stay inside the glyph's cell
/// of the atlas (<see cref="Fits"/>); wider outlines are drawn with the copies. Labels one after another with the
/// same ring share one pass of the shader: each switch of program costs a flush of the batch and the driver's state
/// work, and most labels on screen have the same outline.
/// </summary>
internal sealed class GlyphOutline : IDisposable
{
    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec2 ringRadius;
        uniform vec4 outlineColor;
        out vec4 finalColor;
        const vec2 ring[8] = vec2[8](vec2(1.0, 0.0), vec2(0.7071068, 0.7071068), vec2(0.0, 1.0),
            vec2(-0.7071068, 0.7071068), vec2(-1.0, 0.0), vec2(-0.7071068, -0.7071068), vec2(0.0, -1.0),
            vec2(0.7071068, -0.7071068));
        void main()
        {
            // The share of the background left after the eight shifted copies were laid over it one by one.
            float clear = 1.0;
            for (int k = 0; k < 8; k++)
            {
                clear *= 1.0 - texture(texture0, fragTexCoord - ring[k] * ringRadius).a * outlineColor.a;
            }
            vec4 fill = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            float alpha = 1.0 - clear * (1.0 - fill.a);
            vec3 rgb = fill.rgb * fill.a + outlineColor.rgb * (1.0 - clear) * (1.0 - fill.a);
            finalColor = vec4(alpha > 0.0 ? rgb / alpha : vec3(0.0), alpha);
        }
        """;

    private readonly Shader _shader;
    private readonly int _ringRadius;
    private readonly int _outlineColor;
    private bool _open;
    private Vector2 _sentRadius;
    private Vector4 _sentColor;

    public GlyphOutline()
    {
        _shader = RaylibApi.LoadShaderFromMemory(null, Fragment);
        _ringRadius = RaylibApi.GetShaderLocation(_shader, "ringRadius");
        _outlineColor = RaylibApi.GetShaderLocation(_shader, "outlineColor");
    }

    /// <summary>Atlas pixels of a glyph's cell the ring needs around the glyph, drawn at <paramref name="pixelSize"/>
    /// with an outline <paramref name="outline"/> screen pixels wide.</summary>
    public static int Padding(Font font, float pixelSize, float outline)
    {
        var reach = outline * font.BaseSize / pixelSize;
        return reach is >= 0 and < 1000 ? (int)MathF.Ceiling(reach) + 1 : int.MaxValue;
    }

    /// <summary>Whether the ring of such a glyph stays inside its cell of the atlas (so it never reads a neighbour).</summary>
    public bool Fits(Font font, float pixelSize, float outline) =>
        RaylibApi.IsShaderValid(_shader) && Padding(font, pixelSize, outline) <= font.GlyphPadding;

    /// <summary>Glyphs drawn until <see cref="End"/> or the next <see cref="Begin"/> get this ring; they must share
    /// the face and the pixel size. Nothing else may be drawn until <see cref="End"/>.</summary>
    public void Begin(Font font, float pixelSize, float outline, Color color)
    {
        var atlasPixels = outline * font.BaseSize / pixelSize;
        var radius = new Vector2(atlasPixels / Math.Max(1, font.Texture.Width), atlasPixels / Math.Max(1, font.Texture.Height));
        var ring = new Vector4(color.R, color.G, color.B, color.A) / 255f;
        if (_open && radius == _sentRadius && ring == _sentColor)
        {
            return;
        }
        if (_open)
        {
            // The glyphs queued so far are drawn with the values they were given.
            Rlgl.DrawRenderBatchActive();
        }
        else
        {
            RaylibApi.BeginShaderMode(_shader);
            _open = true;
        }
        RaylibApi.SetShaderValue(_shader, _ringRadius, radius, ShaderUniformDataType.Vec2);
        RaylibApi.SetShaderValue(_shader, _outlineColor, ring, ShaderUniformDataType.Vec4);
        (_sentRadius, _sentColor) = (radius, ring);
    }

    /// <summary>Draws the glyphs given since <see cref="Begin"/> and goes back to the plain program; does nothing
    /// when no ring is being drawn.</summary>
    public void End()
    {
        if (_open)
        {
            _open = false;
            RaylibApi.EndShaderMode();
        }
    }

    public void Dispose()
    {
        if (RaylibApi.IsShaderValid(_shader))
        {
            RaylibApi.UnloadShader(_shader);
        }
    }
}
