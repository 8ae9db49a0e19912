using System.Numerics;

namespace Marlo.Engine.Ui;

/// <summary>
/// Measures text in UI units. The window backend installs a measurer using the real glyphs; without one,
/// an estimate (half the size per Latin character, the full size per wide character) keeps layout going.
/// </summary>
public static class UiTextMetrics
{
    public static Func<FontAsset?, string, int, Vector2>? Measurer { get; set; }

    public static Vector2 Measure(FontAsset? font, string text, int fontSize)
    {
        if (Measurer != null)
        {
            return Measurer(font, text, fontSize);
        }
        float width = 0, widest = 0;
        var lines = 1;
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value == '\n')
            {
                widest = Math.Max(widest, width);
                width = 0;
                lines++;
                continue;
            }
            width += IsWide(rune.Value) ? fontSize : fontSize * 0.5f;
        }
        return new Vector2(Math.Max(widest, width), lines * fontSize);
    }

    /// <summary>CJK ideographs, kana, hangul and full-width forms take a full em.</summary>
    public static bool IsWide(int codepoint) =>
        codepoint is >= 0x1100 and <= 0x115F or >= 0x2E80 and <= 0xA4CF or >= 0xAC00 and <= 0xD7A3
            or >= 0xF900 and <= 0xFAFF or >= 0xFE30 and <= 0xFE4F or >= 0xFF00 and <= 0xFF60 or >= 0xFFE0 and <= 0xFFE6
            or >= 0x20000 and <= 0x3FFFD;
}
