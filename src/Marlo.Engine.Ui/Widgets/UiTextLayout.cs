namespace Marlo.Engine.Ui;

/// <summary>
/// Breaks text into lines no wider than a width: Latin text at spaces (a word longer than the line is
/// cut between letters), Chinese and other wide text between any two characters. Closing punctuation
/// never starts a line: it stays at the end of the line before, past the width if need be.
/// </summary>
public static class UiTextLayout
{
    // Scratch for the running widths; labels are laid out on the main thread only.
    private static float[] _prefix = new float[64];

    /// <summary>
    /// Fills <paramref name="lines"/> with the lines of <paramref name="text"/>; <paramref name="advances"/>
    /// holds each UTF-16 unit's advance, scaled by <paramref name="scale"/>. A width of infinity breaks only
    /// at line feeds.
    /// </summary>
    public static void Wrap(string text, ReadOnlySpan<float> advances, float scale, float maxWidth, List<UiTextLine> lines)
    {
        lines.Clear();
        var n = text.Length;
        if (_prefix.Length < n + 1)
        {
            _prefix = new float[Math.Max(n + 1, _prefix.Length * 2)];
        }
        var prefix = _prefix;
        prefix[0] = 0;
        for (var i = 0; i < n; i++)
        {
            prefix[i + 1] = prefix[i] + advances[i] * scale;
        }
        var lineStart = 0;
        var lastBreak = -1;
        for (var i = 0; i < n; i++)
        {
            var c = text[i];
            if (c == '\n')
            {
                Emit(text, lineStart, i, prefix, lines);
                lineStart = i + 1;
                lastBreak = -1;
                continue;
            }
            if (char.IsLowSurrogate(c))
            {
                continue;
            }
            var codepoint = char.IsHighSurrogate(c) && i + 1 < n ? char.ConvertToUtf32(c, text[i + 1]) : c;
            var wide = UiTextMetrics.IsWide(codepoint);
            if (i > lineStart && (wide || PreviousIsWide(text, i)) && !NeverStartsLine(c))
            {
                lastBreak = i;
            }
            var end = char.IsHighSurrogate(c) && i + 1 < n ? i + 2 : i + 1;
            if (c != ' ' && i > lineStart && prefix[end] - prefix[lineStart] > maxWidth && !NeverStartsLine(c))
            {
                var cut = lastBreak > lineStart ? lastBreak : i;
                Emit(text, lineStart, cut, prefix, lines);
                lineStart = SkipSpaces(text, cut, i);
                lastBreak = -1;
                // The word carried down may itself be longer than a line: cut it before this character.
                if (i > lineStart && prefix[end] - prefix[lineStart] > maxWidth)
                {
                    Emit(text, lineStart, i, prefix, lines);
                    lineStart = i;
                }
            }
            if (c == ' ')
            {
                lastBreak = i + 1;
            }
        }
        Emit(text, lineStart, n, prefix, lines);
    }

    /// <summary>Characters that close a phrase: a line never starts with one.</summary>
    public static bool NeverStartsLine(char c) => c is ',' or '.' or ';' or ':' or '?' or '!' or ')' or ']' or '}' or '%'
        or '，' or '。' or '、' or '；' or '：' or '？' or '！' or '）' or '》' or '」' or '』' or '】' or '〉' or '”' or '’' or '…' or '～';

    private static bool PreviousIsWide(string text, int i)
    {
        var p = text[i - 1];
        if (char.IsLowSurrogate(p) && i >= 2)
        {
            return UiTextMetrics.IsWide(char.ConvertToUtf32(text[i - 2], p));
        }
        return UiTextMetrics.IsWide(p);
    }

    private static int SkipSpaces(string text, int from, int limit)
    {
        while (from < limit && text[from] == ' ')
        {
            from++;
        }
        return from;
    }

    private static void Emit(string text, int start, int end, float[] prefix, List<UiTextLine> lines)
    {
        // Spaces at a line's end take no room: the line is as wide as its last visible character.
        var visibleEnd = end;
        while (visibleEnd > start && text[visibleEnd - 1] == ' ')
        {
            visibleEnd--;
        }
        lines.Add(new UiTextLine(start, visibleEnd - start, prefix[visibleEnd] - prefix[start]));
    }
}
