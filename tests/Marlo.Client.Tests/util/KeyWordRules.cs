/*
 * Finds listed words in a text by walking a KeyWordTreeB one character at a time, and masks them.
 * Replace strips emoji and hands the rest to ReplaceSymbol, which tries QueryLen at each position
 * and writes one asterisk per match. QueryLen returns the matched depth and reports the skipped
 * characters through symbol; the caller needs both to know how much text the match used up.
 */
using System.Text;
using System.Text.RegularExpressions;
using Marlo.Core;

namespace Marlo.Client.Tests.Util;

/// <summary>
/// The masking rules written out literally, node by node on the tree, slow on purpose: the filter must give the same
/// answers on every text and every tree. The skip count is an int (a byte count wraps after 255 skips).
/// </summary>
internal static class KeyWordRules
{
    private static readonly HashSet<char> s_skip = new(new[]
    {
        0x20, 0x2F, 0x5C, 0x21, 0x40, 0x23, 0x24, 0x25, 0x5E, 0x26, 0x2A, 0xFFE5, 0x2026, 0xFF08, 0xFF09, 0xFF01, 0x28, 0x29,
        0x2D, 0x3D, 0x5F, 0x2B, 0x2014, 0x7E, 0xB7, 0x60, 0x27, 0x3B, 0x3A, 0x2C, 0x3C, 0x3E, 0x3F, 0xFF1F, 0xFF0C, 0x3002,
        0xFF1A, 0xFF1B, 0x3001, 0x27, 0x2018, 0x2019, 0x201C, 0x201D, 0x3010, 0x3011, 0x5B, 0x5D, 0x7B, 0x7D, 0x7C, 0x22,
    }.Select(c => (char)c));

    /// <summary>
    /// As code points, the two surrogate pairs cover U+1F300 to U+1F3FF and U+1F400 to U+1F64F.
    /// </summary>
    private static readonly Regex s_emoji = new(@"\uD83C[\uDF00-\uDFFF]|\uD83D[\uDC00-\uDE4F]");

    public static IReadOnlyCollection<char> SkipSet => s_skip;

    private static KeyWordTreeB? Child(KeyWordTreeB parent, char key)
    {
        foreach (var child in parent.listData)
        {
            if (child.charKey == key)
            {
                return child;
            }
        }
        return null;
    }

    /// <summary>
    /// Symbol is written even when the walk fails, so it also counts characters skipped on a dead
    /// end. A null parent or an empty word gives 0.
    /// </summary>
    public static int QueryLen(ReadOnlySpan<char> word, ref int symbol, KeyWordTreeB? parent, int symbolNum)
    {
        while (parent != null && !word.IsEmpty)
        {
            var c = word[0];
            if (s_skip.Contains(c))
            {
                symbolNum += 1;
                symbol = symbolNum;
                word = word[1..];
                continue;
            }
            parent = Child(parent, c);
            symbol = symbolNum;
            if (parent == null)
            {
                return 0;
            }
            if (parent.isTheEnd)
            {
                // The longest word wins. With "ab" and "abcd" in the tree, "ab!c" reaches the end
                // of "ab", skips "!" and runs out at "c": the result falls back to depth 2 while
                // symbol stays 1.
                var longer = QueryLen(word[1..], ref symbol, parent, symbolNum);
                return longer > 0 ? longer : parent.btDepth;
            }
            if (word.Length == 1)
            {
                return 0;
            }
            word = word[1..];
        }
        symbol = symbolNum;
        return 0;
    }

    public static bool Query(string word, KeyWordTreeB root)
    {
        var symbol = 0;
        return QueryLen(word, ref symbol, root, 0) > 0;
    }

    public static string ReplaceSymbol(string? word, KeyWordTreeB? root)
    {
        if (string.IsNullOrEmpty(word))
        {
            return string.Empty;
        }
        var built = new StringBuilder();
        ReadOnlySpan<char> text = word;
        while (!text.IsEmpty)
        {
            var symbol = 0;
            var n = QueryLen(text, ref symbol, root, 0);
            if (n > 0)
            {
                built.Append('*');
                // Letters and skipped characters go together: "ab!c" drops 2 + 1 characters and
                // leaves "c".
                text = text[Math.Min(n + symbol, text.Length)..];
            }
            else
            {
                built.Append(text[0]);
                text = text[1..];
            }
        }
        return built.ToString();
    }

    public static string FilterEmoji(string? word) => string.IsNullOrEmpty(word) ? string.Empty : s_emoji.Replace(word, string.Empty);

    /// <summary>
    /// Emoji go first, so a word split by one is joined again before the search.
    /// </summary>
    public static string Replace(string? word, KeyWordTreeB? root) => ReplaceSymbol(FilterEmoji(word), root);
}
