/*
 * Paints the lobby banner in code and saves it as a PNG under the content root. BannerCanvas works
 * from back to front, because later shapes cover earlier ones: sky, stars, moon, hill, castle,
 * windows and flag, then a shade over the lower half. WriteAll encodes the result and writes the
 * file.
 */
namespace Marlo.Content;

/// <summary>The lobby's banner: a castle on a hill under a violet night sky, dark enough for white text over it.</summary>
public static class LobbyArt
{
    public const string Banner = "ui/lobby_banner.png";
    public const int Width = 660;
    public const int Height = 240;

    public static void WriteAll(string contentRoot)
    {
        var banner = BannerCanvas();
        var path = Path.Combine(contentRoot, Banner);
        // The write below does not create missing folders, so the folder is made first.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, PngWriter.Encode(banner.Pixels, banner.Width, banner.Height));
    }

    public static Canvas BannerCanvas()
    {
        var c = new Canvas(Width, Height);
        var top = Canvas.Rgba.Hex(0x1A1C48);
        var bottom = Canvas.Rgba.Hex(0x5A2F6E);
        for (var y = 0; y < Height; y++)
        {
            var sky = top.Lerp(bottom, y / (float)(Height - 1));
            for (var x = 0; x < Width; x++)
            {
                c.Blend(x, y, sky, 1f);
            }
        }
        // A fixed seed repeats the same stars on each run. The draws come in the order x, y,
        // radius, opacity, so adding or swapping one changes the stars after it.
        var random = new Random(4242);
        for (var i = 0; i < 70; i++)
        {
            c.Disc(random.Next(Width), random.Next(0, 140), 0.5f + (float)random.NextDouble(), Canvas.Rgba.Hex(0xFFFFFF, 0.35f + (0.5f * (float)random.NextDouble())));
        }
        // Eight faint discs of shrinking radius pile up into a glow; where they all overlap, 3
        // percent each adds up to about 22 percent.
        for (var r = 70; r > 30; r -= 5)
        {
            c.Disc(560, 62, r, Canvas.Rgba.Hex(0xFFE9B0, 0.03f), 4f);
        }
        c.Disc(560, 62, 28, Canvas.Rgba.Hex(0xFFF1CF), 1.5f);
        var hill = Canvas.Rgba.Hex(0x1B1030);
        for (var x = 0; x < Width; x++)
        {
            // A bell-shaped rise of 40 pixels centred on x = 200, plus a ripple of 6 pixels either
            // way. Smaller y is higher up.
            var ridge = 200 - (40 * MathF.Exp(-MathF.Pow((x - 200) / 170f, 2))) + (6 * MathF.Sin(x * 0.03f));
            for (var y = (int)ridge; y < Height; y++)
            {
                // Softens the top pixel of the column: a ridge at 158.3 covers row 158 by 0.7 and
                // row 159 fully.
                c.Blend(x, y, hill, Math.Clamp(y + 1 - ridge, 0f, 1f));
            }
        }
        Castle(c, 200, 164, hill);
        // Lit windows and a flag in the hall's colours.
        var light = Canvas.Rgba.Hex(0xF4C35A);
        foreach (var (x, y) in new[] { (150, 110), (196, 130), (250, 110), (200, 70) })
        {
            c.RoundRect(x, y, 8, 12, 3, light, Canvas.Rgba.Hex(0xE08A2E), light, 0);
        }
        c.RoundRect(201, 8, 3, 36, 0, Canvas.Rgba.Hex(0x9A96B0), Canvas.Rgba.Hex(0x9A96B0), Canvas.Rgba.Hex(0x9A96B0), 0);
        c.RoundRect(205, 10, 24, 14, 2, Canvas.Rgba.Hex(0xE2473B), Canvas.Rgba.Hex(0xB8404A), Canvas.Rgba.Hex(0xE2473B), 0);
        // The lower part darker, where the lobby writes its lines.
        for (var y = 0; y < Height; y++)
        {
            // Nothing down to row 120, then rising to almost 0.35 in the last row.
            var shade = Math.Clamp((y - 120) / 120f, 0f, 1f) * 0.35f;
            for (var x = 0; x < Width; x++)
            {
                c.Blend(x, y, Canvas.Rgba.Hex(0x0B0B18), shade);
            }
        }
        return c;
    }

    private static void Castle(Canvas c, int centre, int ground, Canvas.Rgba color)
    {
        // Blocks share a bottom edge four pixels below ground, whatever their top.
        void Block(int left, int topY, int width) =>
            c.RoundRect(left, topY, width, ground - topY + 4, 0, color, color, color, 0);
        Block(centre - 80, 100, 160);
        Block(centre - 100, 80, 36);
        Block(centre + 64, 80, 36);
        Block(centre - 22, 44, 44);
        for (var x = centre - 100; x < centre + 100; x += 14)
        {
            // Battlements sit at 80 over the two side towers and at 100 over the wall between
            // them, reaching two pixels into the masonry.
            var towerTop = x < centre - 64 || x >= centre + 64 ? 80 : 100;
            c.RoundRect(x, towerTop - 10, 8, 12, 0, color, color, color, 0);
        }
        for (var x = centre - 22; x < centre + 22; x += 12)
        {
            c.RoundRect(x, 34, 7, 12, 0, color, color, color, 0);
        }
    }
}
