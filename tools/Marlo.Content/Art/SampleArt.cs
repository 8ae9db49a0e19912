/*
 * Produces the sample pictures and the click sound and writes them under a content root. WriteAll
 * is the entry point: it draws each canvas, encodes it as JPEG or PNG and saves it through Write,
 * then lets the skeleton, hero, lobby and world generators add their own files. The drawing
 * methods depend on nothing but constants and fixed seeds, so they take no input files.
 */
namespace Marlo.Content;

/// <summary>
/// Draws the sample content's pictures and sounds in code. They are committed under content/ (small
/// files); "art --out content" makes them again.
/// </summary>
public static class SampleArt
{
    public const string LoadingPicture = "images/icon_loading.jpg";
    public const string LoginAtlas = "ui/atlaslogin.png";
    public const string ItemIcons = "icons/itemicon.png";
    public const string ActivityBanner = "module/activity_banner.png";
    public const string ClickSound = "sound/uiclick.wav";

    private static readonly Canvas.Rgba Gold = Canvas.Rgba.Hex(0xF4C35A);
    private static readonly Canvas.Rgba DeepGold = Canvas.Rgba.Hex(0xB9781E);

    public static void WriteAll(string contentRoot)
    {
        // The size given here must equal that of the canvas LoadingBackground makes, since ToRgb
        // returns bare bytes. The sky is opaque throughout, so dropping alpha loses nothing.
        Write(contentRoot, LoadingPicture, JpegWriter.Encode(LoadingBackground().ToRgb(), 750, 1334, 82));
        var atlas = LoginAtlasCanvas();
        Write(contentRoot, LoginAtlas, PngWriter.Encode(atlas.Pixels, atlas.Width, atlas.Height));
        var icons = ItemIconCanvas();
        Write(contentRoot, ItemIcons, PngWriter.Encode(icons.Pixels, icons.Width, icons.Height));
        var banner = BannerCanvas();
        Write(contentRoot, ActivityBanner, PngWriter.Encode(banner.Pixels, banner.Width, banner.Height));
        // The rate must match the constant inside Click, or the sound plays at another pitch and
        // length.
        Write(contentRoot, ClickSound, WavWriter.Encode(Click(), 22050));
        // The skeleton generator gets Write as a callback, so its files land under the same root
        // with their folders created.
        SampleSkeleton.Write(contentRoot, (relative, bytes) => Write(contentRoot, relative, bytes));
        HeroArt.WriteAll(contentRoot);
        LobbyArt.WriteAll(contentRoot);
        WorldArt.WriteAll(contentRoot);
    }

    /// <summary>A dusk sky over two mountain ranges with a moon and stars: the loading screen's picture.</summary>
    public static Canvas LoadingBackground()
    {
        var c = new Canvas(750, 1334);
        var zenith = Canvas.Rgba.Hex(0x0E1233);
        var middle = Canvas.Rgba.Hex(0x3B2A66);
        var horizon = Canvas.Rgba.Hex(0xE88A5C);
        for (var y = 0; y < c.Height; y++)
        {
            var t = y / (float)(c.Height - 1);
            // Two gradients joined at 55 percent of the height. The second is complete at 80
            // percent, and below that Min holds the horizon colour.
            var sky = t < 0.55f ? zenith.Lerp(middle, t / 0.55f) : middle.Lerp(horizon, Math.Min(1f, (t - 0.55f) / 0.25f));
            for (var x = 0; x < c.Width; x++)
            {
                c.Blend(x, y, sky, 1f);
            }
        }
        // The fixed seed makes the stars repeatable. They are drawn before the moon and the
        // mountains, which cover those behind them.
        var random = new Random(20240601);
        for (var i = 0; i < 140; i++)
        {
            c.Disc(random.Next(c.Width), random.Next(0, 700), 0.6f + (float)random.NextDouble(), Canvas.Rgba.Hex(0xFFFFFF, 0.5f + (0.5f * (float)random.NextDouble())));
        }
        // Fifteen discs at 2.5 percent overlap into a halo of about 32 percent around the moon.
        for (var r = 160; r > 70; r -= 6)
        {
            c.Disc(560, 310, r, Canvas.Rgba.Hex(0xFFE9B0, 0.025f), 4f);
        }
        c.Disc(560, 310, 66, Canvas.Rgba.Hex(0xFFF4D6), 1.5f);
        // Ranges go from far to near, each darker and lower than the one before, so a nearer one
        // hides the foot of the one behind.
        Range(c, 930, 120, 0.011f, 0.027f, Canvas.Rgba.Hex(0x4A3563));
        Range(c, 1030, 150, 0.008f, 0.019f, Canvas.Rgba.Hex(0x241a3d));
        Range(c, 1150, 60, 0.02f, 0.05f, Canvas.Rgba.Hex(0x120d22));
        return c;
    }

    private static void Range(Canvas c, int baseline, int height, float f1, float f2, Canvas.Rgba color)
    {
        for (var x = 0; x < c.Width; x++)
        {
            // The factor in brackets stays between 0.10 and 1.00, so the crest lies between
            // baseline - height and baseline - height / 10. For 930 and 120 that is row 810 to row
            // 918. Two unrelated wave lengths keep the outline from looking regular.
            var ridge = baseline - (height * (0.55f + (0.3f * MathF.Sin(x * f1)) + (0.15f * MathF.Sin((x * f2) + 1.7f))));
            for (var y = (int)ridge; y < c.Height; y++)
            {
                // The fractional part of the crest becomes coverage, which smooths the outline;
                // rows below it are filled completely.
                c.Blend(x, y, color, Math.Clamp(y + 1 - ridge, 0f, 1f));
            }
        }
    }

    /// <summary>The login/update atlas; sprite places are in content/ui/atlaslogin.sprites.json.</summary>
    public static Canvas LoginAtlasCanvas()
    {
        // Coordinates here and in the sprite file describe the same places, so moving or resizing
        // a shape means changing both.
        var c = new Canvas(256, 256);
        var frame = Canvas.Rgba.Hex(0xE9D3A0);
        c.RoundRect(0, 0, 240, 28, 13, Canvas.Rgba.Hex(0x0B0B18, 0.85f), Canvas.Rgba.Hex(0x24203A, 0.85f), frame, 2);
        // Inset two pixels from the left and right of the 240-wide shape above and four pixels
        // shorter, so it fits inside that frame.
        c.RoundRect(2, 34, 236, 24, 11, Canvas.Rgba.Hex(0xFFE08A), DeepGold, Canvas.Rgba.Hex(0xFFF3C8), 1);
        c.RoundRect(0, 64, 160, 60, 14, Gold, DeepGold, Canvas.Rgba.Hex(0x6B3F0C), 3);
        c.RoundRect(0, 128, 160, 60, 14, Canvas.Rgba.Hex(0x7FA7D9), Canvas.Rgba.Hex(0x34578C), Canvas.Rgba.Hex(0x1C2E4D), 3);
        c.RoundRect(160, 64, 96, 96, 22, Canvas.Rgba.Hex(0x2A2540, 0.96f), Canvas.Rgba.Hex(0x14111F, 0.96f), Gold, 4);
        // With a border width of 0, RoundRect ignores the border colour.
        c.RoundRect(0, 192, 240, 40, 18, Canvas.Rgba.Hex(0x000000, 0.55f), Canvas.Rgba.Hex(0x000000, 0.55f), Canvas.Rgba.Hex(0x000000, 0f), 0);
        c.Disc(180, 180, 16, Canvas.Rgba.Hex(0x1C2E4D), 1f);
        c.Disc(180, 180, 10, Gold, 1f);
        c.Disc(220, 180, 16, Canvas.Rgba.Hex(0x1C2E4D), 1f);
        c.Disc(220, 180, 13, Canvas.Rgba.Hex(0x3A3650), 1f);
        return c;
    }

    /// <summary>
    /// Two cells of 64 by 64 side by side. Both tiles keep a margin of two pixels, so the second
    /// starts at 64 + 2 = 66.
    /// </summary>
    private static Canvas ItemIconCanvas()
    {
        var c = new Canvas(128, 64);
        c.RoundRect(2, 2, 60, 60, 10, Canvas.Rgba.Hex(0x5A1E2A), Canvas.Rgba.Hex(0x2A0C14), Gold, 2);
        c.Disc(32, 36, 16, Canvas.Rgba.Hex(0xE2384C), 1f);
        c.Disc(27, 31, 5, Canvas.Rgba.Hex(0xFFC2C8, 0.8f), 1f);
        c.RoundRect(66, 2, 60, 60, 10, Canvas.Rgba.Hex(0x1E3A5A), Canvas.Rgba.Hex(0x0C1A2A), Gold, 2);
        c.RoundRect(82, 18, 28, 28, 4, Canvas.Rgba.Hex(0x8FE3FF), Canvas.Rgba.Hex(0x2A7FC8), Canvas.Rgba.Hex(0xE6FAFF), 1);
        return c;
    }

    private static Canvas BannerCanvas()
    {
        var c = new Canvas(256, 96);
        c.RoundRect(0, 0, 256, 96, 16, Canvas.Rgba.Hex(0x7A2E8C), Canvas.Rgba.Hex(0x2B0F45), Gold, 3);
        for (var i = 0; i < 6; i++)
        {
            // The sine takes i in radians, so the discs wander up to 12 pixels above and below the
            // middle row.
            c.Disc(30 + (i * 40), 48 + (float)(12 * Math.Sin(i)), 8, Canvas.Rgba.Hex(0xFFE08A, 0.7f), 1.5f);
        }
        return c;
    }

    /// <summary>A short decaying two-tone click.</summary>
    private static short[] Click()
    {
        const int rate = 22050;
        // A twelfth of a second: integer division gives 1837 samples.
        var samples = new short[rate / 12];
        for (var i = 0; i < samples.Length; i++)
        {
            var t = i / (double)rate;
            // Decays to about 0.7 percent by the last sample, so the sound ends without an audible
            // step.
            var envelope = Math.Exp(-t * 60);
            // The weights 0.7 and 0.3 add up to 1, which keeps the peak within 12000 and well
            // inside the range of a short.
            samples[i] = (short)(12000 * envelope * ((0.7 * Math.Sin(2 * Math.PI * 1320 * t)) + (0.3 * Math.Sin(2 * Math.PI * 660 * t))));
        }
        return samples;
    }

    /// <summary>
    /// Creates missing folders and replaces an existing file of the same name.
    /// </summary>
    private static void Write(string root, string relative, byte[] bytes)
    {
        var path = Path.Combine(root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }
}
