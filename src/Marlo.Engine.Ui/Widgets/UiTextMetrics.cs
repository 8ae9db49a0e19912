using System.Numerics;

namespace Marlo.Engine.Ui;

/// <summary>Writes the advance of each UTF-16 unit of a text (0 for line breaks and second halves of pairs).</summary>
public delegate void UiGlyphAdvanceReader(FontAsset? font, string text, float fontSize, Span<float> advances);

/// <summary>
/// Measures text in UI units. The window backend installs a measurer using the real glyphs; without one,
/// an estimate (half the size per Latin character, the full size per wide character) keeps layout going.
/// </summary>
public static class UiTextMetrics
{
    private static Func<FontAsset?, string, int, Vector2>? _measurer;
    private static UiGlyphAdvanceReader? _advanceReader;

    public static Func<FontAsset?, string, int, Vector2>? Measurer
    {
        get => _measurer;
        set
        {
            _measurer = value;
            Version++;
        }
    }

    /// <summary>Per-character advances with the real glyphs; labels wrap with them.</summary>
    public static UiGlyphAdvanceReader? AdvanceReader
    {
        get => _advanceReader;
        set
        {
            _advanceReader = value;
            Version++;
        }
    }

    /// <summary>Changes whenever the measuring changes, so laid-out text knows to lay itself out again.</summary>
    public static int Version { get; private set; }

    public static Vector2 Measure(FontAsset? font, string text, int fontSize)
    {
        if (_measurer != null)
        {
            return _measurer(font, text, fontSize);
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
            width += EstimatedAdvance(rune.Value, fontSize);
        }
        return new Vector2(Math.Max(widest, width), lines * fontSize);
    }

    /// <summary>The advance of every UTF-16 unit of the text at the size, in UI units.</summary>
    public static void Advances(FontAsset? font, string text, float fontSize, Span<float> advances)
    {
        if (_advanceReader != null)
        {
            _advanceReader(font, text, fontSize, advances);
            return;
        }
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (c == '\n' || char.IsLowSurrogate(c))
            {
                advances[i] = 0;
                continue;
            }
            var codepoint = char.IsHighSurrogate(c) && i + 1 < text.Length ? char.ConvertToUtf32(c, text[i + 1]) : c;
            advances[i] = EstimatedAdvance(codepoint, fontSize);
        }
    }

    /// <summary>CJK ideographs, kana, hangul and full-width forms take a full em.</summary>
    public static bool IsWide(int codepoint) =>
        codepoint is >= 0x1100 and <= 0x115F or >= 0x2E80 and <= 0xA4CF or >= 0xAC00 and <= 0xD7A3
            or >= 0xF900 and <= 0xFAFF or >= 0xFE30 and <= 0xFE4F or >= 0xFF00 and <= 0xFF60 or >= 0xFFE0 and <= 0xFFE6
            or >= 0x20000 and <= 0x3FFFD;

    private static float EstimatedAdvance(int codepoint, float fontSize) => IsWide(codepoint) ? fontSize : fontSize * 0.5f;
}
