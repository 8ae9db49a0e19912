/*
 * Holds an RGBA picture in one byte array and paints soft-edged rounded rectangles and discs into
 * it. Both shape methods turn the distance of a pixel's centre from the outline into a coverage
 * and pass it to Blend, which clips to the canvas and mixes the colours. Colour is stored
 * unmultiplied by alpha, so the PNG encoder can take Pixels as they are, while the JPEG path goes
 * through ToRgb first.
 */
namespace Marlo.Content;

/// <summary>An RGBA pixel buffer with the few shapes the sample pictures need, drawn with soft edges.</summary>
public sealed class Canvas
{
    public Canvas(int width, int height)
    {
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>
    /// Rows run from the top, four bytes a pixel, so pixel (x, y) starts at (y * Width + x) * 4. A
    /// new canvas is zeroed and therefore transparent.
    /// </summary>
    public byte[] Pixels { get; }

    public readonly record struct Rgba(float R, float G, float B, float A = 1f)
    {
        public static Rgba Hex(uint rgb, float alpha = 1f) =>
            new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, alpha);

        public Rgba Lerp(Rgba to, float t) =>
            new(R + ((to.R - R) * t), G + ((to.G - G) * t), B + ((to.B - B) * t), A + ((to.A - A) * t));
    }

    /// <summary>Blends a colour over the pixel with the given coverage.</summary>
    public void Blend(int x, int y, Rgba c, float coverage)
    {
        if (x < 0 || y < 0 || x >= Width || y >= Height || coverage <= 0f)
        {
            return;
        }
        var i = ((y * Width) + x) * 4;
        var a = Math.Clamp(c.A * coverage, 0f, 1f);
        var dstA = Pixels[i + 3] / 255f;
        // Source-over mixing: both colours are weighted by alpha, and dividing by outA takes the
        // weight out again. White at 0.5 over opaque black gives outA 1 and 127.5, stored as 128.
        var outA = a + (dstA * (1 - a));
        if (outA <= 0f)
        {
            return;
        }
        for (var k = 0; k < 3; k++)
        {
            var src = k == 0 ? c.R : k == 1 ? c.G : c.B;
            var dst = Pixels[i + k] / 255f;
            Pixels[i + k] = (byte)Math.Round(Math.Clamp(((src * a) + (dst * dstA * (1 - a))) / outA, 0f, 1f) * 255f);
        }
        Pixels[i + 3] = (byte)Math.Round(outA * 255f);
    }

    /// <summary>A rounded rectangle filled with a vertical gradient and edged with a border line.</summary>
    public void RoundRect(int left, int top, int width, int height, float radius, Rgba topColor, Rgba bottomColor, Rgba border, float borderWidth)
    {
        var cx = left + (width / 2f);
        var cy = top + (height / 2f);
        for (var y = top; y < top + height; y++)
        {
            for (var x = left; x < left + width; x++)
            {
                // Signed distance to the outline, negative inside: px and py measure how far the
                // pixel lies past the corner centres, so the square root bends the corners and the
                // Min term handles the interior.
                var px = MathF.Abs(x + 0.5f - cx) - ((width / 2f) - radius);
                var py = MathF.Abs(y + 0.5f - cy) - ((height / 2f) - radius);
                var outside = MathF.Sqrt((MathF.Max(px, 0) * MathF.Max(px, 0)) + (MathF.Max(py, 0) * MathF.Max(py, 0))) + MathF.Min(MathF.Max(px, py), 0);
                var d = outside - radius;
                var coverage = Math.Clamp(0.5f - d, 0f, 1f);
                var fill = topColor.Lerp(bottomColor, (y - top) / (float)Math.Max(1, height - 1));
                // Beside a straight side d runs -0.5, -1.5, -2.5, so a border width of 2 gives
                // edge 1, 1, 0: two border pixels, then fill.
                var edge = Math.Clamp(d + borderWidth + 0.5f, 0f, 1f);
                Blend(x, y, fill.Lerp(border, borderWidth > 0 ? edge : 0f), coverage);
            }
        }
    }

    public void Disc(float cx, float cy, float radius, Rgba color, float softness = 1f)
    {
        for (var y = (int)(cy - radius - softness); y <= cy + radius + softness; y++)
        {
            for (var x = (int)(cx - radius - softness); x <= cx + radius + softness; x++)
            {
                var d = MathF.Sqrt(((x + 0.5f - cx) * (x + 0.5f - cx)) + ((y + 0.5f - cy) * (y + 0.5f - cy))) - radius;
                // Coverage falls from 1 to 0 across a band softness wide, centred on the radius.
                // Softness is a divisor and must be above zero.
                Blend(x, y, color, Math.Clamp(0.5f - (d / softness), 0f, 1f));
            }
        }
    }

    /// <summary>RGB bytes over an opaque background colour (for JPEG).</summary>
    public byte[] ToRgb()
    {
        var rgb = new byte[Width * Height * 3];
        for (var i = 0; i < Width * Height; i++)
        {
            // Scaling by alpha equals laying the picture over black.
            var a = Pixels[(i * 4) + 3] / 255f;
            for (var k = 0; k < 3; k++)
            {
                rgb[(i * 3) + k] = (byte)Math.Round(Pixels[(i * 4) + k] * a);
            }
        }
        return rgb;
    }
}
