namespace Marlo.Content;

/// <summary>
/// The hero gallery's icons: one emblem per hero on a tile in the hero's colours. The names and roles are
/// the game's text (drawn by labels), so the pictures carry none.
/// </summary>
public static class HeroArt
{
    public const int Size = 160;

    /// <summary>Tile top, tile bottom and emblem colours, one row per hero in gallery order.</summary>
    private static readonly (uint Top, uint Bottom, uint Emblem, uint Glow)[] s_palettes =
    [
        (0x2F8F83, 0x0F3B3A, 0x9FF2D8, 0xE6FFF6),
        (0xD9DCE6, 0x6C7287, 0xFFFFFF, 0x2A2F40),
        (0xE2473B, 0x6E1419, 0xFFC36B, 0xFFF0C9),
        (0x2F3A58, 0x0C111E, 0x7FA7D9, 0xD8E6FF),
        (0xE8B54A, 0x7A4A12, 0xFFF1B8, 0xFFFFFF),
        (0xF06C2E, 0x7A1F0C, 0xFFD36B, 0xFFF6D0),
        (0x4B3F8F, 0x16123A, 0xD9D2FF, 0xFFFFFF),
        (0x6E7B4A, 0x2A321A, 0xD8E6A0, 0xF6FFE0),
        (0x1F4F9A, 0x0A1A3A, 0x8FE3FF, 0xF0FCFF),
        (0x3E8E4E, 0x143A1E, 0xB8F0A8, 0xF0FFE8),
        (0x6A4FB8, 0x241650, 0xFFE46B, 0xFFFBD8),
        (0xBFD8E8, 0x5A7A94, 0xFFFFFF, 0xFFE0E8),
    ];

    public static int Count => s_palettes.Length;

    /// <summary>The content file of hero <paramref name="number"/> (1-based): "heroes/hero01.png".</summary>
    public static string FileName(int number) => $"heroes/hero{number:00}.png";

    public static void WriteAll(string contentRoot)
    {
        for (var i = 1; i <= Count; i++)
        {
            var icon = Icon(i);
            var path = Path.Combine(contentRoot, FileName(i));
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, PngWriter.Encode(icon.Pixels, icon.Width, icon.Height));
        }
    }

    /// <summary>Hero <paramref name="number"/>'s icon: a framed tile, a halo, petals around a gem.</summary>
    public static Canvas Icon(int number)
    {
        var (top, bottom, emblem, glow) = s_palettes[(number - 1) % s_palettes.Length];
        var c = new Canvas(Size, Size);
        c.RoundRect(2, 2, Size - 4, Size - 4, 24, Canvas.Rgba.Hex(top), Canvas.Rgba.Hex(bottom), Canvas.Rgba.Hex(0xF4C35A), 4);
        const float cx = Size / 2f, cy = Size / 2f;
        for (var r = 70; r > 30; r -= 5)
        {
            c.Disc(cx, cy, r, Canvas.Rgba.Hex(glow, 0.035f), 3f);
        }
        var petals = 3 + (number % 5);
        var turn = number * 0.37;
        for (var p = 0; p < petals; p++)
        {
            var a = turn + (2 * Math.PI * p / petals);
            for (var step = 0; step < 5; step++)
            {
                var d = 20 + (step * 8);
                var radius = 13 - (step * 2);
                c.Disc(cx + (float)(Math.Cos(a) * d), cy + (float)(Math.Sin(a) * d), radius, Canvas.Rgba.Hex(emblem, 0.85f), 1.5f);
            }
        }
        c.Disc(cx, cy, 22, Canvas.Rgba.Hex(bottom), 1.5f);
        c.Disc(cx, cy, 17, Canvas.Rgba.Hex(emblem), 1.5f);
        c.Disc(cx - 5, cy - 6, 6, Canvas.Rgba.Hex(glow, 0.9f), 2f);
        // Stars of the night sky in the corners, a few per hero.
        var random = new Random(number * 7919);
        for (var s = 0; s < 6; s++)
        {
            c.Disc(random.Next(16, Size - 16), random.Next(16, 40), 1.2f, Canvas.Rgba.Hex(0xFFFFFF, 0.7f), 1f);
        }
        return c;
    }
}
