/*
 * Turns one toolkit draw call into quads written through QuadWriter. DrawCall sets the scissor and
 * walks the call's widgets; DrawWidget drops fully transparent ones, builds the window map and
 * tint, and hands over by widget type to the sprite, picture or label path. Those paths work out
 * corners in the widget's local units, with y up, and leave projection to the map. The texture
 * cache and shading belong to the caller, while the font cache is created here and disposed with
 * this object.
 */
using System.Numerics;
using Marlo.Engine.Ui;
using Raylib_cs;

namespace Marlo.Engine.Desktop;

/// <summary>
/// Draws the widgets of one toolkit draw call inside its panel's scissor rectangle: each widget as quads
/// placed by its own transform, so rotated and scaled widgets draw as they are; sprites plain, filled or
/// sliced, pictures through their material, labels glyph by glyph along their laid-out lines.
/// </summary>
internal sealed class UiDrawer : IDisposable
{
    private readonly TextureCache _textures;
    private readonly MaterialShading _shading;

    public UiDrawer(TextureCache textures, MaterialShading shading)
    {
        _textures = textures;
        _shading = shading;
    }

    public FontCache Fonts { get; } = new();

    /// <summary>
    /// Grows for each widget that passes the alpha test, even when its picture or text then turns
    /// out to be missing. Nothing here resets it, so the caller zeroes it before a frame.
    /// </summary>
    public int WidgetsDrawn { get; set; }

    public void DrawCall(UiDrawCall call, Camera? camera, int screenHeight)
    {
        var clipped = call.IsClipped;
        if (clipped)
        {
            var r = call.ClipRect;
            // Leaving before the scissor begins keeps begin and end paired.
            if (r.Width <= 0 || r.Height <= 0)
            {
                return;
            }
            // The clip rectangle is measured from the window's bottom, the scissor from its top.
            // With a height of 720 and a rectangle from y 100 to 300, the scissor starts at 720 -
            // 300 = 420 and is 200 high.
            Raylib.BeginScissorMode((int)MathF.Round(r.X), (int)MathF.Round(screenHeight - r.YMax), (int)MathF.Round(r.Width), (int)MathF.Round(r.Height));
        }
        foreach (var w in call.Widgets)
        {
            if (w.IsVisible && w.IsActiveAndEnabled)
            {
                DrawWidget(w, camera, screenHeight);
            }
        }
        if (clipped)
        {
            // Ending the scissor flushes the batched quads first, so they are still drawn clipped.
            Raylib.EndScissorMode();
        }
    }

    public void Dispose() => Fonts.Dispose();

    private void DrawWidget(UiWidget widget, Camera? camera, int screenHeight)
    {
        var alpha = widget.FinalAlpha;
        if (alpha <= 0f)
        {
            return;
        }
        WidgetsDrawn++;
        var map = ScreenAffine.For(widget.Transform.LocalToWorld, camera, screenHeight);
        var tint = ColorConvert.ToRaylib(widget.Color, alpha);
        // A widget of another type has been counted but draws nothing.
        switch (widget)
        {
            case UiSprite sprite:
                DrawSprite(sprite, map, tint);
                break;
            case UiTexture texture:
                DrawTexture(texture, map, tint, camera);
                break;
            case UiLabel label:
                DrawLabel(label, map, tint);
                break;
        }
    }

    private void DrawSprite(UiSprite sprite, in ScreenAffine map, Raylib_cs.Color tint)
    {
        // LocalRect holds two corners, not a size: X and Y are left and bottom, Z and W right and
        // top.
        var local = sprite.LocalRect;
        Texture2D tex = default;
        SpriteRect s = default;
        var textured = sprite.Atlas != null && sprite.TryGetSpriteRect(out s) && _textures.TryGet(sprite.Atlas.Texture, out tex);
        // An atlas whose sprite or picture cannot be had draws nothing; a sprite with no atlas
        // goes on as a plain tinted quad with texture id 0.
        if (sprite.Atlas != null && !textured)
        {
            return;
        }
        QuadWriter.BeginQuads(textured ? tex.Id : 0);
        // A sliced sprite whose borders are all zero takes the plain path, which also applies
        // DrawnFraction; the sliced path does not.
        if (textured && sprite.Type == UiSpriteType.Sliced && s.BorderLeft + s.BorderRight + s.BorderTop + s.BorderBottom > 0)
        {
            DrawSliced(sprite, local, s, tex, map, tint);
        }
        else
        {
            // The same fractions cut the quad and its texture area, so a partly filled sprite is
            // cropped, not squeezed.
            var (fx0, fy0, fx1, fy1) = sprite.DrawnFraction;
            var w = local.Z - local.X;
            var h = local.W - local.Y;
            float u0 = 0, v0 = 0, u1 = 1, v1 = 1;
            if (textured)
            {
                // Texture rows run top-down, the widget's y up: the bottom of the sprite is v1.
                u0 = (s.X + fx0 * s.Width) / tex.Width;
                u1 = (s.X + fx1 * s.Width) / tex.Width;
                // For a sprite at row 40, 80 rows high, with fractions 0 to 0.25 from the bottom,
                // v runs over rows 100 to 120: its lowest quarter.
                v0 = (s.Y + (1 - fy1) * s.Height) / tex.Height;
                v1 = (s.Y + (1 - fy0) * s.Height) / tex.Height;
            }
            QuadWriter.Quad(map, local.X + fx0 * w, local.Y + fy0 * h, local.X + fx1 * w, local.Y + fy1 * h, u0, v0, u1, v1, tint);
        }
        QuadWriter.End();
    }

    /// <summary>
    /// Nine quads: the borders keep their atlas pixels as UI units (shrunk together when the widget is
    /// smaller than two borders), the middle row and column stretch.
    /// </summary>
    private static void DrawSliced(UiSprite sprite, Vector4 local, SpriteRect s, Texture2D tex, in ScreenAffine map, Raylib_cs.Color tint)
    {
        var w = local.Z - local.X;
        var h = local.W - local.Y;
        // Borders of 20 and 40 in a widget 30 wide give kx = 0.5, so they draw 10 and 20 wide and
        // the middle column vanishes.
        var kx = s.BorderLeft + s.BorderRight > w ? w / (s.BorderLeft + s.BorderRight) : 1f;
        var ky = s.BorderTop + s.BorderBottom > h ? h / (s.BorderTop + s.BorderBottom) : 1f;
        Span<float> xs = stackalloc float[] { local.X, local.X + s.BorderLeft * kx, local.Z - s.BorderRight * kx, local.Z };
        Span<float> ys = stackalloc float[] { local.Y, local.Y + s.BorderBottom * ky, local.W - s.BorderTop * ky, local.W };
        // The atlas edges are not scaled by kx or ky: a shrunken border still shows all its
        // pixels.
        Span<float> us = stackalloc float[] { s.X, s.X + s.BorderLeft, s.X + s.Width - s.BorderRight, s.X + s.Width };
        // Texture rows top-down: the bottom edge of the sprite is its last row.
        Span<float> vs = stackalloc float[] { s.Y + s.Height, s.Y + s.Height - s.BorderBottom, s.Y + s.BorderTop, s.Y };
        for (var row = 0; row < 3; row++)
        {
            for (var col = 0; col < 3; col++)
            {
                // Skips columns and rows with no extent, and the centre when the sprite is drawn
                // as a frame only.
                if (xs[col + 1] <= xs[col] || ys[row + 1] <= ys[row] || (row == 1 && col == 1 && !sprite.FillCenter))
                {
                    continue;
                }
                // A stretched part samples half a texel inside its own pixels, so filtering does not
                // smear the neighbouring border's colour across it.
                var inU = col == 1 ? 0.5f : 0f;
                var inV = row == 1 ? 0.5f : 0f;
                // vs falls as rows go up, so vs[row + 1] is the upper texture edge; adding the
                // inset there and subtracting it at vs[row] moves both edges inward.
                QuadWriter.Quad(map, xs[col], ys[row], xs[col + 1], ys[row + 1],
                    (us[col] + inU) / tex.Width, (vs[row + 1] + inV) / tex.Height, (us[col + 1] - inU) / tex.Width, (vs[row] - inV) / tex.Height, tint);
            }
        }
    }

    private void DrawTexture(UiTexture widget, in ScreenAffine map, Raylib_cs.Color tint, Camera? camera)
    {
        var image = widget.MainTexture;
        if (image == null || !_textures.TryGet(image, out var tex))
        {
            return;
        }
        var root = UiRoot.Of(widget.SceneObject);
        // Begin comes before the quad is written and End after it, and End is called only if Begin
        // returned true. Without a root the position passed is the world's zero.
        var shaded = _shading.Begin(widget.Material, root?.Transform.Position ?? Vector3.Zero, camera);
        var r = widget.LocalRect;
        QuadWriter.BeginQuads(tex.Id);
        QuadWriter.Quad(map, r.X, r.Y, r.Z, r.W, 0, 0, 1, 1, tint);
        QuadWriter.End();
        if (shaded)
        {
            _shading.End();
        }
    }

    private unsafe void DrawLabel(UiLabel label, ScreenAffine map, Raylib_cs.Color tint)
    {
        // Layout is brought up to date before the lines, font size and height are read.
        label.UpdateLayout();
        var lines = label.Lines;
        if (lines.Count == 0)
        {
            return;
        }
        var text = label.Text;
        var font = Fonts.Get(label.EffectiveFont, text);
        var size = label.PrintedFontSize;
        // Converts atlas pixels to label units: a printed size of 24 from a base size of 48 gives
        // 0.5. The lower bound of 1 avoids dividing by zero.
        var scale = size / Math.Max(1, font.BaseSize);
        var spacing = FontCache.Spacing(size);
        var pad = font.GlyphPadding * scale;
        var r = label.LocalRect;
        var lineStep = size + label.LineSpacing;
        // Centres the block of lines vertically: a rectangle from 0 to 100 with 40 of text starts
        // at 50 + 20 = 70, and later lines step down from there.
        var top = (r.Y + r.W) * 0.5f + label.PrintedHeight(lines.Count) * 0.5f;
        QuadWriter.BeginQuads(font.Texture.Id);
        for (var l = 0; l < lines.Count; l++)
        {
            var line = lines[l];
            var x = label.Alignment switch
            {
                UiTextAlignment.Center => (r.X + r.Z - line.Width) * 0.5f,
                UiTextAlignment.Right => r.Z - line.Width,
                _ => r.X,
            };
            var y = top - l * lineStep;
            var lineMap = map;
            if (map.IsAxisAligned)
            {
                // Unrotated text starts on a whole pixel, or bilinear filtering smears every glyph.
                var o = map.Map(x, y);
                // The shift is in window pixels: a start at (100.3, 50.6) moves by (-0.3, 0.4).
                // Only the line's start is rounded; glyphs after it keep their fractional
                // advances.
                lineMap = map.Shifted(new Vector2(MathF.Round(o.X) - o.X, MathF.Round(o.Y) - o.Y));
            }
            var end = line.Start + line.Length;
            for (var i = line.Start; i < end; i++)
            {
                var c = text[i];
                // The high half of a pair has already drawn the character and advanced x, so the
                // low half must do neither.
                if (char.IsLowSurrogate(c))
                {
                    continue;
                }
                var codepoint = char.IsHighSurrogate(c) && i + 1 < text.Length ? char.ConvertToUtf32(c, text[i + 1]) : c;
                var index = Fonts.GlyphIndex(label.EffectiveFont, font, codepoint);
                var glyph = font.Glyphs[index];
                var rec = font.Recs[index];
                if (codepoint != ' ' && codepoint != '\t')
                {
                    var gx = x + glyph.OffsetX * scale - pad;
                    // Glyph offsets run down from the line's top, so they are subtracted. With y
                    // 70, scale 0.5, offset 8 and pad 2 the quad's top is 68; a glyph 20 pixels
                    // high makes it 14 high, ending at 54. The texture area grows by the same
                    // padding, so the glyph keeps its size.
                    var gy = y - glyph.OffsetY * scale + pad;
                    var gw = rec.Width * scale + 2 * pad;
                    var gh = rec.Height * scale + 2 * pad;
                    var tw = (float)font.Texture.Width;
                    var th = (float)font.Texture.Height;
                    var p = font.GlyphPadding;
                    QuadWriter.Quad(lineMap, gx, gy - gh, gx + gw, gy,
                        (rec.X - p) / tw, (rec.Y - p) / th, (rec.X + rec.Width + p) / tw, (rec.Y + rec.Height + p) / th, tint);
                }
                // Blanks advance too, though they draw no quad. A glyph with no advance of its own
                // moves on by its atlas width.
                x += (glyph.AdvanceX == 0 ? rec.Width : glyph.AdvanceX) * scale + spacing;
            }
        }
        QuadWriter.End();
    }
}
