using System.Numerics;
using Marlo.Engine.Ui;
using Raylib_cs;

namespace Marlo.Engine.Desktop;

/// <summary>
/// Glyph atlases baked from the UI fonts for exactly the characters in use; a text with a character not
/// yet baked re-bakes its font with the new set (CJK fonts are too large to bake whole).
/// </summary>
internal sealed class FontCache : IDisposable
{
    public const int BakeSize = 48;
    private readonly Dictionary<FontAsset, Baked> _fonts = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, int> _defaultGlyphs = new();

    public int BakeCount { get; private set; }

    /// <summary>The font baked with every character of the text (null font: the built-in one).</summary>
    public Font Get(FontAsset? font, string text)
    {
        if (font == null)
        {
            return Raylib.GetFontDefault();
        }
        if (!_fonts.TryGetValue(font, out var baked))
        {
            baked = new Baked();
            for (var c = 32; c < 127; c++)
            {
                baked.Codepoints.Add(c);
            }
            baked.Stale = true;
            _fonts[font] = baked;
        }
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value >= 32 && baked.Codepoints.Add(rune.Value))
            {
                baked.Stale = true;
            }
        }
        if (baked.Stale)
        {
            Bake(font, baked);
        }
        return baked.Font;
    }

    public Vector2 Measure(FontAsset? font, string text, int size)
    {
        var f = Get(font, text);
        return Raylib.MeasureTextEx(f, text, size, Spacing(size));
    }

    public static float Spacing(float size) => size / 20f;

    /// <summary>The advance of each UTF-16 unit of the text at a size (in the size's units), as drawn.</summary>
    public unsafe void ReadAdvances(FontAsset? font, string text, float size, Span<float> advances)
    {
        var f = Get(font, text);
        var scale = size / Math.Max(1, f.BaseSize);
        var spacing = Spacing(size);
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (c == '\n' || char.IsLowSurrogate(c))
            {
                advances[i] = 0;
                continue;
            }
            var codepoint = char.IsHighSurrogate(c) && i + 1 < text.Length ? char.ConvertToUtf32(c, text[i + 1]) : c;
            var index = GlyphIndex(font, f, codepoint);
            var advance = f.Glyphs[index].AdvanceX;
            advances[i] = (advance == 0 ? f.Recs[index].Width : advance) * scale + spacing;
        }
    }

    /// <summary>
    /// Where a codepoint's glyph sits in a font <see cref="Get"/> returned (the fallback glyph when absent):
    /// found through a table built once per bake, as the library's own lookup walks every glyph.
    /// </summary>
    public unsafe int GlyphIndex(FontAsset? font, Font baked, int codepoint)
    {
        var table = font != null && _fonts.TryGetValue(font, out var b) ? b.Index : _defaultGlyphs;
        if (table.Count == 0 && baked.GlyphCount > 0)
        {
            for (var i = 0; i < baked.GlyphCount; i++)
            {
                table.TryAdd(baked.Glyphs[i].Value, i);
            }
        }
        if (table.TryGetValue(codepoint, out var index))
        {
            return index;
        }
        return table.TryGetValue('?', out index) ? index : 0;
    }

    public void Dispose()
    {
        foreach (var b in _fonts.Values)
        {
            if (b.Font.Texture.Id != 0)
            {
                Raylib.UnloadFont(b.Font);
            }
        }
        _fonts.Clear();
    }

    private void Bake(FontAsset font, Baked baked)
    {
        baked.Stale = false;
        if (baked.Font.Texture.Id != 0)
        {
            // Text already drawn this frame still points at the old glyph texture in the pending batch:
            // send it first, or the new texture takes the freed id and those glyphs show garbage.
            Rlgl.DrawRenderBatchActive();
            Raylib.UnloadFont(baked.Font);
        }
        baked.Index.Clear();
        var codepoints = baked.Codepoints.ToArray();
        baked.Font = Raylib.LoadFontFromMemory(UiFonts.FileType(font), font.Bytes, BakeSize, codepoints, codepoints.Length);
        if (baked.Font.Texture.Id == 0)
        {
            Log.Error("window: cannot bake font " + font.Name);
            baked.Font = Raylib.GetFontDefault();
            return;
        }
        Raylib.SetTextureFilter(baked.Font.Texture, TextureFilter.Bilinear);
        BakeCount++;
    }

    private sealed class Baked
    {
        public HashSet<int> Codepoints { get; } = new();

        public Dictionary<int, int> Index { get; } = new();

        public Font Font { get; set; }

        public bool Stale { get; set; }
    }
}
