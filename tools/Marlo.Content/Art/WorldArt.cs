namespace Marlo.Content;

/// <summary>
/// The world map's and the settings screen's pictures (one atlas), their music and click, and the extra
/// region pictures the game fetches in the background. Sprite places are in content/ui/atlasworld.sprites.json.
/// </summary>
public static class WorldArt
{
    public const string WorldAtlas = "ui/atlasworld.png";
    public const string ThemeMusic = "sound/bgm_world.wav";
    public const string ClickEffect = "sound/effect_click.wav";
    public const string ExtraSnow = "extra/region_snow.png";
    public const string ExtraDesert = "extra/region_desert.png";

    private static readonly Canvas.Rgba Gold = Canvas.Rgba.Hex(0xF4C35A);
    private static readonly Canvas.Rgba DeepGold = Canvas.Rgba.Hex(0xB9781E);
    private static readonly Canvas.Rgba Ink = Canvas.Rgba.Hex(0x14111F, 0.94f);

    public static void WriteAll(string contentRoot)
    {
        WritePng(contentRoot, WorldAtlas, Atlas());
        WritePng(contentRoot, ExtraSnow, Region(Canvas.Rgba.Hex(0xDCEBFA), Canvas.Rgba.Hex(0x8FB3D9), Canvas.Rgba.Hex(0xFFFFFF), 7));
        WritePng(contentRoot, ExtraDesert, Region(Canvas.Rgba.Hex(0xF2C27B), Canvas.Rgba.Hex(0xB5742F), Canvas.Rgba.Hex(0xFFE3A8), 11));
        Write(contentRoot, ThemeMusic, WavWriter.Encode(Theme(), 16000));
        Write(contentRoot, ClickEffect, WavWriter.Encode(Tick(), 22050));
    }

    /// <summary>
    /// 512 × 512: panels and buttons, then the map's sky, mountains, hills, ground, clouds and towns. Every
    /// picture keeps a transparent gap to its neighbours and the atlas edges, so that filtering at a
    /// sprite's edge never picks up the next picture.
    /// </summary>
    public static Canvas Atlas()
    {
        var c = new Canvas(512, 512);
        // Panels and buttons.
        c.RoundRect(2, 2, 124, 124, 24, Canvas.Rgba.Hex(0x2A2540, 0.95f), Ink, Gold, 3);
        c.RoundRect(132, 2, 156, 58, 16, Canvas.Rgba.Hex(0xFFE08A), DeepGold, Canvas.Rgba.Hex(0x6B3F0C), 3);
        c.RoundRect(132, 66, 156, 58, 16, Canvas.Rgba.Hex(0x86B7E8), Canvas.Rgba.Hex(0x2F5C93), Canvas.Rgba.Hex(0x16294A), 3);
        c.Disc(326, 36, 32, Canvas.Rgba.Hex(0x6B3F0C), 1.5f);
        c.Disc(326, 36, 29, Gold, 1.5f);
        c.Disc(326, 30, 20, Canvas.Rgba.Hex(0xFFF1C2, 0.45f), 6f);
        c.RoundRect(292, 78, 156, 24, 12, Canvas.Rgba.Hex(0x0B0B18, 0.9f), Canvas.Rgba.Hex(0x24203A, 0.9f), Canvas.Rgba.Hex(0xE9D3A0), 2);
        c.RoundRect(294, 108, 152, 18, 9, Canvas.Rgba.Hex(0x9CF0C0), Canvas.Rgba.Hex(0x2E9E6A), Canvas.Rgba.Hex(0xD8FFE8), 1);
        // A wide panel (for a text strip) and a tall one (for a window), in the proportions they are shown at.
        c.RoundRect(2, 416, 244, 92, 22, Canvas.Rgba.Hex(0x2A2540, 0.95f), Ink, Gold, 2);
        c.RoundRect(380, 356, 96, 152, 14, Canvas.Rgba.Hex(0x2A2540), Canvas.Rgba.Hex(0x14111F), Gold, 1.5f);
        // Sky: a vertical strip stretched over the screen.
        var zenith = Canvas.Rgba.Hex(0x1B2A5C);
        var middle = Canvas.Rgba.Hex(0x4F78B8);
        var horizon = Canvas.Rgba.Hex(0xF6C99A);
        for (var y = 4; y < 252; y++)
        {
            var t = (y - 4) / 247f;
            var sky = t < 0.6f ? zenith.Lerp(middle, t / 0.6f) : middle.Lerp(horizon, (t - 0.6f) / 0.4f);
            for (var x = 484; x < 508; x++)
            {
                c.Blend(x, y, sky, 1f);
            }
        }
        // Far mountains, with snow caps; near hills with trees.
        Ridge(c, 2, 132, 252, 124, 0.035f, 0.09f, 0.85f, Canvas.Rgba.Hex(0x6C7FB0), Canvas.Rgba.Hex(0xEEF3FF));
        Ridge(c, 258, 132, 220, 124, 0.02f, 0.07f, 0.55f, Canvas.Rgba.Hex(0x2F6B4A), null);
        for (var i = 0; i < 7; i++)
        {
            var x = 270 + (i * 31);
            var top = 198 + (int)(10 * Math.Sin(i * 1.7));
            Tree(c, x, top);
        }
        // Ground: grass with a winding road whose ends meet, so pieces set side by side join.
        for (var y = 262; y < 358; y++)
        {
            for (var x = 2; x < 254; x++)
            {
                var t = (y - 262) / 95f;
                c.Blend(x, y, Canvas.Rgba.Hex(0x5FA34A).Lerp(Canvas.Rgba.Hex(0x2E5E2A), t), 1f);
                var road = 306 + (7 * MathF.Sin((x - 2) * 2 * MathF.PI * 2 / 252f));
                c.Blend(x, y, Canvas.Rgba.Hex(0xD9B77A), Math.Clamp(3.5f - MathF.Abs(y - road), 0f, 1f));
            }
        }
        // Cloud.
        var cloud = Canvas.Rgba.Hex(0xFFFFFF, 0.92f);
        c.Disc(300, 312, 34, cloud, 2f);
        c.Disc(340, 300, 40, cloud, 2f);
        c.Disc(385, 314, 30, cloud, 2f);
        c.RoundRect(270, 312, 140, 34, 17, cloud, cloud, cloud, 0);
        // Town marker: a little castle on a round shield.
        c.Disc(464, 304, 43, Canvas.Rgba.Hex(0x6B3F0C), 1.5f);
        c.Disc(464, 304, 39, Canvas.Rgba.Hex(0xFFF3D6), 1.5f);
        c.RoundRect(440, 292, 48, 30, 3, Canvas.Rgba.Hex(0xC0533A), Canvas.Rgba.Hex(0x7E2A1C), Canvas.Rgba.Hex(0x4A160C), 2);
        c.RoundRect(436, 276, 14, 46, 2, Canvas.Rgba.Hex(0xC0533A), Canvas.Rgba.Hex(0x7E2A1C), Canvas.Rgba.Hex(0x4A160C), 2);
        c.RoundRect(478, 276, 14, 46, 2, Canvas.Rgba.Hex(0xC0533A), Canvas.Rgba.Hex(0x7E2A1C), Canvas.Rgba.Hex(0x4A160C), 2);
        c.RoundRect(458, 306, 12, 16, 6, Canvas.Rgba.Hex(0x2A1208), Canvas.Rgba.Hex(0x2A1208), Canvas.Rgba.Hex(0x2A1208), 0);
        // Moon.
        c.Disc(300, 440, 40, Canvas.Rgba.Hex(0xFFF4D6, 0.18f), 10f);
        c.Disc(300, 440, 26, Canvas.Rgba.Hex(0xFFF4D6), 1.5f);
        // A soft dark strip for text.
        c.RoundRect(2, 372, 236, 40, 18, Canvas.Rgba.Hex(0x000000, 0.6f), Canvas.Rgba.Hex(0x000000, 0.6f), Canvas.Rgba.Hex(0x000000, 0f), 0);
        return c;
    }

    private static void Ridge(Canvas c, int left, int top, int width, int height, float f1, float f2, float peak, Canvas.Rgba color, Canvas.Rgba? cap)
    {
        for (var x = left; x < left + width; x++)
        {
            var u = x - left;
            // Both ends come down to the same height, so pieces set side by side join.
            var fade = MathF.Sin(MathF.PI * u / (width - 1));
            var ridge = top + height - (height * peak * ((0.35f + (0.4f * MathF.Abs(MathF.Sin(u * f1))) + (0.25f * MathF.Sin((u * f2) + 1.3f) * fade))));
            for (var y = (int)ridge; y < top + height; y++)
            {
                var shade = color.Lerp(Canvas.Rgba.Hex(0x1A2233), (y - ridge) / (float)height * 0.6f);
                c.Blend(x, y, shade, Math.Clamp(y + 1 - ridge, 0f, 1f));
                if (cap is { } snow && y < ridge + 9 && ridge < top + (height * 0.45f))
                {
                    c.Blend(x, y, snow, 0.9f);
                }
            }
        }
    }

    private static void Tree(Canvas c, int x, int top)
    {
        c.RoundRect(x - 2, top + 22, 5, 14, 1, Canvas.Rgba.Hex(0x5A3A1E), Canvas.Rgba.Hex(0x3A2410), Canvas.Rgba.Hex(0x3A2410), 0);
        c.Disc(x, top + 14, 11, Canvas.Rgba.Hex(0x1F4D33), 1.2f);
        c.Disc(x - 3, top + 10, 5, Canvas.Rgba.Hex(0x3F8A5A, 0.8f), 1.2f);
    }

    /// <summary>A 256 × 128 picture of a far region: dunes or snowfields under a pale sky.</summary>
    private static Canvas Region(Canvas.Rgba light, Canvas.Rgba dark, Canvas.Rgba glow, int seed)
    {
        var c = new Canvas(256, 128);
        c.RoundRect(0, 0, 256, 128, 14, Canvas.Rgba.Hex(0x9CC4EE), Canvas.Rgba.Hex(0xE8F1FA), Gold, 3);
        var random = new Random(seed);
        for (var band = 0; band < 3; band++)
        {
            var phase = (float)random.NextDouble() * 6f;
            for (var x = 3; x < 253; x++)
            {
                var crest = 60 + (band * 18) + (10 * MathF.Sin((x * 0.03f) + phase));
                for (var y = (int)crest; y < 125; y++)
                {
                    c.Blend(x, y, light.Lerp(dark, Math.Clamp((y - crest) / 40f, 0f, 1f)), Math.Clamp(y + 1 - crest, 0f, 1f));
                }
            }
        }
        c.Disc(200, 30, 14, glow, 3f);
        return c;
    }

    /// <summary>Eight seconds of a calm pentatonic tune over a soft drone; it loops without a seam.</summary>
    private static short[] Theme()
    {
        const int rate = 16000;
        const double beat = 0.5;
        int[] melody = [0, 2, 4, 7, 9, 7, 4, 2, 4, 7, 9, 12, 9, 7, 4, 2];
        var samples = new short[rate * 8];
        for (var i = 0; i < samples.Length; i++)
        {
            var t = i / (double)rate;
            var note = (int)(t / beat) % melody.Length;
            var inNote = t - (Math.Floor(t / beat) * beat);
            var freq = 293.66 * Math.Pow(2, melody[note] / 12.0);
            var envelope = Math.Min(1, inNote * 40) * Math.Exp(-inNote * 4);
            var lead = envelope * ((0.7 * Math.Sin(2 * Math.PI * freq * t)) + (0.2 * Math.Sin(4 * Math.PI * freq * t)));
            // The drone's frequencies repeat a whole number of times in eight seconds.
            var drone = 0.18 * (Math.Sin(2 * Math.PI * 146.75 * t) + (0.6 * Math.Sin(2 * Math.PI * 220 * t)));
            samples[i] = (short)(9000 * (lead + drone));
        }
        return samples;
    }

    /// <summary>A short wooden tick for button presses.</summary>
    private static short[] Tick()
    {
        const int rate = 22050;
        var samples = new short[rate / 15];
        for (var i = 0; i < samples.Length; i++)
        {
            var t = i / (double)rate;
            var envelope = Math.Exp(-t * 90);
            samples[i] = (short)(14000 * envelope * ((0.6 * Math.Sin(2 * Math.PI * 880 * t)) + (0.4 * Math.Sin(2 * Math.PI * 1760 * t * (1 - t)))));
        }
        return samples;
    }

    private static void WritePng(string root, string relative, Canvas c) => Write(root, relative, PngWriter.Encode(c.Pixels, c.Width, c.Height));

    private static void Write(string root, string relative, byte[] bytes)
    {
        var path = Path.Combine(root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }
}
