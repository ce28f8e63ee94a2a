/*
 * Walks the UI tree once per frame and turns images and labels into Raylib draw calls. Render
 * takes the canvases in order, DrawNode descends each one depth first so children land over their
 * parents, and DrawImage or DrawText emits the result, with points placed by ToScreen. Two pieces
 * of state outlive a single element: the outline pass, which a label may leave open and which must
 * be ended before anything other than an outlined label is drawn, and the text layouts, cached per
 * label, stamped with the frame that used them and swept from time to time.
 */
using System.Numerics;
using Raylib_cs;
using ScrapHook.Platform.Raylib.Rendering;
using ScrapHook.Platform.Rendering;
using ScrapHook.Platform.Scenes;
using ScrapHook.Platform.UI;
using Transform = ScrapHook.Platform.Scenes.Transform;
using EngineColor = ScrapHook.Platform.Mathematics.Color;
using EngineImage = ScrapHook.Platform.UI.Image;
using RaylibApi = Raylib_cs.Raylib;

namespace ScrapHook.Platform.Raylib.UI;

/// <summary>
/// Draws the canvases over the 3D picture in the UI system's order. Each element's rectangle is taken through its
/// transform into canvas world space and then to the screen (directly for overlays, through the camera otherwise),
/// so rotated, scaled and world-space elements all draw the same way. Labels keep their layout between frames.
/// </summary>
internal sealed class UIRenderer : IDisposable
{
    /// <summary>
    /// Slices for a full turn, 7.5 degrees each; a partial pie uses a proportional share.
    /// </summary>
    private const int RadialSegments = 48;

    /// <summary>
    /// Fonts and textures are handed in and outlive this object: Dispose releases the outline but
    /// leaves these two alone.
    /// </summary>
    private readonly FontLibrary _fonts;
    private readonly GlyphOutline _outline = new();
    private readonly TextureCache _textures;
    private readonly Action<string> _logError;
    // Labels already reported as not fitting their box, so a label says it once, not every layout.
    private readonly HashSet<Text> _reportedOverflow = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Keyed by reference, so two labels with the same words still have separate layouts.
    /// </summary>
    private readonly Dictionary<Text, TextLayout> _layouts = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Scratch list for DropUnusedLayouts, emptied after each sweep so it does not keep removed
    /// labels alive.
    /// </summary>
    private readonly List<Text> _stale = new();
    // Layouts of labels that went away, kept with their grown lists for the next new label (floating damage texts
    // come and go all fight long).
    private readonly Stack<TextLayout> _spareLayouts = new();
    /// <summary>
    /// Counts Render calls, not time; layout ages are differences of this number.
    /// </summary>
    private int _frame;
    /// <summary>
    /// Set by Render before any drawing, because ToScreen needs it to flip y.
    /// </summary>
    private int _screenHeight;

    public UIRenderer(FontLibrary fonts, TextureCache textures, Action<string> logError)
    {
        _fonts = fonts;
        _textures = textures;
        _logError = logError;
    }

    /// <summary>
    /// Total layout builds since construction; it stands still while the drawn labels keep a
    /// current layout.
    /// </summary>
    public int LayoutBuilds { get; private set; }

    public void Render(RenderWorld world, int screenHeight)
    {
        _frame++;
        _screenHeight = screenHeight;
        // Winding is not constant here: a clockwise and a counterclockwise pie wind opposite ways,
        // and a mirrored transform flips a quad, so culling would drop some of them.
        Rlgl.DisableBackfaceCulling();
        var order = world.UI.DrawOrder;
        for (var i = 0; i < order.Count; i++)
        {
            var canvas = order[i];
            if (canvas.IsVisible)
            {
                DrawNode(canvas.Transform, canvas, 1f);
            }
        }
        // The last label may have left its ring pass open, so it is closed before the batch is
        // flushed.
        _outline.End();
        // Batched vertices are drawn with the state in force at the flush, so this must come
        // before culling is turned back on.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        if (_frame % 120 == 0)
        {
            DropUnusedLayouts();
        }
    }

    /// <summary>
    /// `alpha` is the product of the group alphas above this node: a 0.5 group inside another 0.5
    /// group draws its contents at 0.25.
    /// </summary>
    private void DrawNode(Transform node, Canvas canvas, float alpha)
    {
        var obj = node.SceneObject;
        // Returning here skips the whole subtree, whereas a graphic that is merely not visible
        // skips only itself and its children are still drawn.
        if (!obj.ActiveInHierarchy || obj.IsDestroyed)
        {
            return;
        }
        if (obj.GetComponent<CanvasGroup>() is { } group)
        {
            alpha *= group.Alpha;
        }
        // The children would inherit this product, so nothing below is visited either.
        if (alpha <= 0.001f)
        {
            return;
        }
        if (obj.GetComponent<Graphic>() is { IsVisible: true } graphic)
        {
            var color = graphic.Color;
            if (obj.GetComponent<Button>() is { } button && button.TargetGraphic == graphic)
            {
                color = RaylibConvert.Multiply(color, button.CurrentTint);
            }
            color = color with { a = color.a * alpha };
            if (graphic is EngineImage image)
            {
                // An outlined label just before keeps its ring pass open for the next label, not past an image.
                _outline.End();
                DrawImage(image, canvas, color);
            }
            else if (graphic is Text text)
            {
                DrawText(text, canvas, color);
            }
        }
        for (var i = 0; i < node.ChildCount; i++)
        {
            DrawNode(node.GetChild(i), canvas, alpha);
        }
    }

    /// <summary>
    /// Canvas space has y growing upwards and the screen has it growing downwards: on a 720 pixel
    /// high screen, y 700 becomes 20.
    /// </summary>
    private Vector2 ToScreen(Canvas canvas, Transform transform, Vector2 local)
    {
        var world = transform.TransformPoint(new Vector3(local, 0));
        var screen = canvas.WorldToScreen(world);
        return new Vector2(screen.X, _screenHeight - screen.Y);
    }

    private void DrawImage(EngineImage image, Canvas canvas, EngineColor color)
    {
        if (color.a <= 0.001f)
        {
            return;
        }
        var rect = image.RectTransform.Rect;
        if (rect.Width <= 0 || rect.Height <= 0)
        {
            return;
        }
        var sprite = image.Sprite;
        // Without a sprite the white texture is used, so the quad shows the plain colour through
        // the same drawing path.
        var texture = sprite is null ? _textures.White : _textures.Get(sprite.Texture);
        float u0 = sprite?.UvX ?? 0, v0 = sprite?.UvY ?? 0;
        float u1 = u0 + (sprite?.UvWidth ?? 1), v1 = v0 + (sprite?.UvHeight ?? 1);
        if (image.PreserveAspect && sprite is not null && sprite.Texture.Width > 0 && sprite.Texture.Height > 0)
        {
            // The aspect is that of the sprite's own region in pixels: half the width of a 256x128
            // texture gives 128/128 = 1.
            rect = FitAspect(rect, sprite.Texture.Width * sprite.UvWidth / (sprite.Texture.Height * sprite.UvHeight));
        }
        // FillAmount counts only for the Filled type; other images are drawn whole whatever it
        // holds.
        var fill = image.Type == ImageType.Filled ? image.FillAmount : 1f;
        if (fill <= 0)
        {
            return;
        }
        // A full radial fill is just the rectangle, so it falls through to the plain quad below.
        if (image.Type == ImageType.Filled && image.FillMethod == FillMethod.Radial360 && fill < 1)
        {
            DrawRadial(image, canvas, rect, texture, color, fill, u0, v0, u1, v1);
            return;
        }
        if (image.Type == ImageType.Filled && fill < 1)
        {
            if (image.FillMethod == FillMethod.Horizontal)
            {
                var width = rect.Width * fill;
                var fromRight = image.FillOrigin == 1;
                // The texture is cropped together with the rectangle, not squeezed into it:
                // filling 0.25 from the right with u 0..1 keeps the right quarter and u 0.75..1.
                var uSplit = fromRight ? u1 - (u1 - u0) * fill : u0 + (u1 - u0) * fill;
                rect = fromRight ? rect with { X = rect.XMax - width, Width = width } : rect with { Width = width };
                (u0, u1) = fromRight ? (uSplit, u1) : (u0, uSplit);
            }
            else
            {
                // Same crop along y, where v0 belongs to the bottom edge: a height of 100 filled
                // 0.3 from the top moves Y up by 70 and keeps v 0.7..1.
                var height = rect.Height * fill;
                var fromTop = image.FillOrigin == 1;
                var vSplit = fromTop ? v1 - (v1 - v0) * fill : v0 + (v1 - v0) * fill;
                rect = fromTop ? rect with { Y = rect.YMax - height, Height = height } : rect with { Height = height };
                (v0, v1) = fromTop ? (vSplit, v1) : (v0, vSplit);
            }
        }
        var transform = image.Transform;
        var bl = ToScreen(canvas, transform, new Vector2(rect.X, rect.Y));
        var tl = ToScreen(canvas, transform, new Vector2(rect.X, rect.YMax));
        var tr = ToScreen(canvas, transform, new Vector2(rect.XMax, rect.YMax));
        var br = ToScreen(canvas, transform, new Vector2(rect.XMax, rect.Y));
        // Raylib's rounded rectangle cannot be turned, so a rotated image goes on to the quad
        // below with square corners.
        if (sprite is null && image.CornerRadius > 0 && IsAxisAligned(bl, tl, tr))
        {
            var box = new Rectangle(MathF.Min(tl.X, tr.X), MathF.Min(tl.Y, bl.Y), MathF.Abs(tr.X - tl.X), MathF.Abs(bl.Y - tl.Y));
            // Pixels per canvas unit, needed because CornerRadius is in canvas units and the box
            // is in pixels.
            var scale = box.Height / MathF.Max(rect.Height, 1e-3f);
            // Raylib takes roundness as the radius over half the shorter side. Radius 10 at scale
            // 2 in a 200x80 box gives 10 * 2 * 2 / 80 = 0.5, a 20 pixel corner; the clamp at 1
            // leaves fully round ends.
            var roundness = Math.Clamp(image.CornerRadius * scale * 2 / MathF.Max(1, MathF.Min(box.Width, box.Height)), 0, 1);
            RaylibApi.DrawRectangleRounded(box, roundness, 8, RaylibConvert.ToRaylib(color));
            return;
        }
        // Texture rows run top-down on the GPU, so v flips here.
        Rlgl.SetTexture(texture.Id);
        // Flushes first if four more vertices would not fit, so the quad is not split between
        // batches.
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.Begin(DrawMode.Quads);
        var c = RaylibConvert.ToRaylib(color);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(u0, 1 - v1);
        Rlgl.Vertex2f(tl.X, tl.Y);
        Rlgl.TexCoord2f(u0, 1 - v0);
        Rlgl.Vertex2f(bl.X, bl.Y);
        Rlgl.TexCoord2f(u1, 1 - v0);
        Rlgl.Vertex2f(br.X, br.Y);
        Rlgl.TexCoord2f(u1, 1 - v1);
        Rlgl.Vertex2f(tr.X, tr.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    // A pie from the top, clockwise unless told otherwise, covering `fill` of the full turn.
    private void DrawRadial(EngineImage image, Canvas canvas, UIRect rect, Texture2D texture, EngineColor color, float fill,
        float u0, float v0, float u1, float v1)
    {
        var centre = rect.Center;
        var half = new Vector2(rect.Width * 0.5f, rect.Height * 0.5f);
        // Rounded up so a slice never spans more than 7.5 degrees: a fill of 0.3 gives 14.4, so 15
        // slices of 7.2 degrees, ending exactly at the fill.
        var segments = Math.Max(1, (int)MathF.Ceiling(RadialSegments * fill));
        var c = RaylibConvert.ToRaylib(color);
        var sign = image.FillClockwise ? 1f : -1f;
        Rlgl.SetTexture(texture.Id);
        // Angle 0 is the middle of the top edge; from there each slice starts at the point where
        // the one before ended.
        var previous = EdgePoint(0, half);
        for (var i = 1; i <= segments; i++)
        {
            var next = EdgePoint(sign * MathF.Tau * fill * i / segments, half);
            Rlgl.CheckRenderBatchLimit(3);
            Rlgl.Begin(DrawMode.Triangles);
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            Vertex(canvas, image.Transform, centre, centre, rect, u0, v0, u1, v1);
            Vertex(canvas, image.Transform, centre + previous, centre, rect, u0, v0, u1, v1);
            Vertex(canvas, image.Transform, centre + next, centre, rect, u0, v0, u1, v1);
            Rlgl.End();
            previous = next;
        }
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Texture coordinates come from how far the point lies across the rectangle, so the pie
    /// uncovers the picture in place without bending it.
    /// </summary>
    private void Vertex(Canvas canvas, Transform transform, Vector2 local, Vector2 centre, UIRect rect, float u0, float v0, float u1, float v1)
    {
        var u = u0 + (u1 - u0) * (local.X - rect.X) / MathF.Max(rect.Width, 1e-6f);
        var v = v0 + (v1 - v0) * (local.Y - rect.Y) / MathF.Max(rect.Height, 1e-6f);
        var screen = ToScreen(canvas, transform, local);
        Rlgl.TexCoord2f(u, 1 - v);
        Rlgl.Vertex2f(screen.X, screen.Y);
    }

    // The point on the rectangle's border in the direction `angle` from straight up (clockwise positive).
    private static Vector2 EdgePoint(float angle, Vector2 half)
    {
        // Sine for x and cosine for y, swapped from the usual, put zero at the top and make
        // positive angles clockwise.
        var direction = new Vector2(MathF.Sin(angle), MathF.Cos(angle));
        // A direction almost parallel to a pair of edges never meets them, so that distance
        // becomes huge and the other one wins below.
        var sx = MathF.Abs(direction.X) < 1e-6f ? float.MaxValue : half.X / MathF.Abs(direction.X);
        var sy = MathF.Abs(direction.Y) < 1e-6f ? float.MaxValue : half.Y / MathF.Abs(direction.Y);
        // The nearer edge is the one hit first. With half (50, 20) at 45 degrees the distances are
        // about 70.7 and 28.3, giving (20, 20) on the top edge.
        return direction * MathF.Min(sx, sy);
    }

    /// <summary>
    /// Tolerates under half a pixel of drift. Mirrored boxes pass, which is why the caller takes
    /// minimums and absolute sizes; a quarter turn does not.
    /// </summary>
    private static bool IsAxisAligned(Vector2 bl, Vector2 tl, Vector2 tr)
    {
        return MathF.Abs(bl.X - tl.X) < 0.5f && MathF.Abs(tl.Y - tr.Y) < 0.5f;
    }

    /// <summary>
    /// Shrinks one side and centres the result: 200x100 at aspect 1 becomes 100x100 moved right by
    /// 50, and 100x200 at aspect 2 becomes 100x50 moved up by 75.
    /// </summary>
    private static UIRect FitAspect(UIRect rect, float aspect)
    {
        if (rect.Width / MathF.Max(rect.Height, 1e-6f) > aspect)
        {
            var width = rect.Height * aspect;
            return rect with { X = rect.X + (rect.Width - width) * 0.5f, Width = width };
        }
        var height = rect.Width / MathF.Max(aspect, 1e-6f);
        return rect with { Y = rect.Y + (rect.Height - height) * 0.5f, Height = height };
    }

    private void DrawText(Text text, Canvas canvas, EngineColor color)
    {
        if (color.a <= 0.001f || text.Content.Length == 0)
        {
            return;
        }
        var rect = text.RectTransform.Rect;
        var size = new Vector2(rect.Width, rect.Height);
        if (!_layouts.TryGetValue(text, out var layout))
        {
            layout = _spareLayouts.Count > 0 ? _spareLayouts.Pop() : new TextLayout();
            // A spare layout last served another label, so it is reset before IsCurrent judges it
            // for this one.
            layout.Reset();
            _layouts[text] = layout;
        }
        if (!layout.IsCurrent(text, size))
        {
            layout.Build(text, rect, _fonts);
            LayoutBuilds++;
            // Add comes last, so a label is marked as reported only when it really overflows with
            // BestFit on.
            if (layout.Overflows && text.BestFit && _reportedOverflow.Add(text))
            {
                _logError($"UI: the label \"{text.SceneObject.Name}\" (\"{text.PlainText}\") does not fit its {rect.Width:0}x{rect.Height:0} box even at {text.MinFontSize:0} points");
            }
        }
        // Labels that return earlier, being empty or transparent, are not stamped, so their
        // layouts age towards removal.
        layout.LastUsedFrame = _frame;

        // Pixels per canvas unit where the label is, for glyph sizes (labels are not skewed).
        var transform = text.Transform;
        var origin = ToScreen(canvas, transform, Vector2.Zero);
        var unitUp = ToScreen(canvas, transform, Vector2.UnitY);
        // Measured between two converted points, so the node's scale, the canvas and any camera
        // are all included.
        var scale = Vector2.Distance(origin, unitUp);
        // The label has collapsed to a point or its projection gave no usable number, so there is
        // no glyph size to draw at.
        if (scale < 1e-4f || !float.IsFinite(scale))
        {
            return;
        }
        var outline = text.OutlineWidth * scale;
        // The ring fades with the label: `color.a` already carries the group alphas.
        var ring = RaylibConvert.ToRaylib(text.OutlineColor with { a = text.OutlineColor.a * color.a });
        var glyphs = layout.Glyphs;
        // Glyphs of one face and size share one set of ring values; a change of either starts another set. The last
        // set stays open for the next outlined label.
        var ringFace = -1;
        var ringSize = 0f;
        for (var i = 0; i < glyphs.Count; i++)
        {
            var glyph = glyphs[i];
            if (glyph.Codepoint == ' ')
            {
                continue;
            }
            // The two low bits of Face pick the font variant, so 3 asks for both at once.
            var font = _fonts.Get((glyph.Face & 1) != 0, (glyph.Face & 2) != 0);
            var position = ToScreen(canvas, transform, glyph.TopLeft);
            var pixelSize = glyph.Size * scale;
            var tint = RaylibConvert.ToRaylib(RaylibConvert.Multiply(glyph.Color, color));
            // Outlines of 0.2 pixels or less are not drawn. Where the ring fits, one padded draw
            // gives glyph and ring together; otherwise the copies below stand in for it.
            if (outline > 0.2f && _outline.Fits(font, pixelSize, outline))
            {
                if (glyph.Face != ringFace || pixelSize != ringSize)
                {
                    _outline.Begin(font, pixelSize, outline, ring);
                    (ringFace, ringSize) = (glyph.Face, pixelSize);
                }
                FontLibrary.Draw(font, glyph.Codepoint, position, pixelSize, tint, GlyphOutline.Padding(font, pixelSize, outline));
                continue;
            }
            // This glyph is drawn without the ring pass, so the pass is closed, and clearing
            // ringFace makes the next fitting glyph begin a new one.
            _outline.End();
            ringFace = -1;
            if (outline > 0.2f)
            {
                // Eight copies at 45 degree steps, drawn before the glyph itself so that it lies
                // on top; an outline of 2 shifts them by (2, 0), (1.41, 1.41) and so on.
                for (var k = 0; k < 8; k++)
                {
                    var angle = k * MathF.Tau / 8;
                    var offset = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * outline;
                    FontLibrary.Draw(font, glyph.Codepoint, position + offset, pixelSize, ring);
                }
            }
            FontLibrary.Draw(font, glyph.Codepoint, position, pixelSize, tint);
        }
    }

    /// <summary>
    /// Runs every 120 frames and drops layouts unused for more than 600, so a live label's layout
    /// goes 601 to 720 frames after its last draw.
    /// </summary>
    private void DropUnusedLayouts()
    {
        _stale.Clear();
        foreach (var (text, layout) in _layouts)
        {
            if (text.IsDestroyed || _frame - layout.LastUsedFrame > 600)
            {
                _stale.Add(text);
            }
        }
        foreach (var text in _stale)
        {
            // Forgetting the report releases the label, and one that comes back later may be
            // reported again.
            _reportedOverflow.Remove(text);
            if (_layouts.Remove(text, out var layout))
            {
                _spareLayouts.Push(layout);
            }
        }
        _stale.Clear();
    }

    public void Dispose()
    {
        _outline.Dispose();
        _layouts.Clear();
        _spareLayouts.Clear();
        _reportedOverflow.Clear();
    }
}
