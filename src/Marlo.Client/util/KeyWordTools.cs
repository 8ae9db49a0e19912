using System.Text;
using System.Text.Json;
using Marlo.Engine;

namespace Marlo.Core;

/// <summary>
/// Checks and masks chat text against the forbidden-word tree. Punctuation and spaces between the
/// letters of a word do not hide it; each match becomes one asterisk whatever its length.
/// </summary>
public class KeyWordTools : Singleton<KeyWordTools>
{
    /// <summary>Ignored before and inside a word. The apostrophe is listed twice, as the shipped table has it.</summary>
    public static readonly char[] SkipChars =
    {
        '\u0020', '\u002F', '\u005C', '\u0021', '\u0040', '\u0023', '\u0024', '\u0025', '\u005E', '\u0026',
        '\u002A', '\uFFE5', '\u2026', '\uFF08', '\uFF09', '\uFF01', '\u0028', '\u0029', '\u002D', '\u003D',
        '\u005F', '\u002B', '\u2014', '\u007E', '\u00B7', '\u0060', '\u0027', '\u003B', '\u003A', '\u002C',
        '\u003C', '\u003E', '\u003F', '\uFF1F', '\uFF0C', '\u3002', '\uFF1A', '\uFF1B', '\u3001', '\u0027',
        '\u2018', '\u2019', '\u201C', '\u201D', '\u3010', '\u3011', '\u005B', '\u005D', '\u007B', '\u007D',
        '\u007C', '\u0022',
    };

    private static readonly HashSet<char> s_skip = new(SkipChars);

    // The tree and its flattened form, stored together in one reference from the decoder's thread; a query reads it once.
    private volatile KeyWordMatcher? m_matcher;

    // Waiting for the tree; main thread only.
    private readonly List<Action> m_listLoadedCalls = new();

    /// <summary>The loaded root. Storing one flattens it for lookups; later changes to the nodes are not seen.</summary>
    public KeyWordTreeB? keyTreeB
    {
        get => m_matcher?.Tree;
        set
        {
            m_matcher = value == null ? null : new KeyWordMatcher(value);
            if (value == null)
            {
                return;
            }
            if (Log.IsMainThread)
            {
                RunLoadedCalls();
            }
            else
            {
                // Without the dispatcher the calls wait for the next OnTreeLoaded on the main thread.
                ActionMono.Instance?.AddNextFrameAction(RunLoadedCalls);
            }
        }
    }

    /// <summary>
    /// Whether the word list has arrived. Until it has, <see cref="Query"/> is false for every text and
    /// <see cref="Replace"/> masks nothing, so a script that must not pass a text unchecked waits for it.
    /// </summary>
    public bool isTreeLoaded => m_matcher != null;

    /// <summary>Calls <paramref name="callback"/> once the word list has arrived: now when it has, else on the main thread when it does.</summary>
    public void OnTreeLoaded(Action? callback)
    {
        if (callback == null)
        {
            return;
        }
        m_listLoadedCalls.Add(callback);
        if (m_matcher != null)
        {
            RunLoadedCalls();
        }
    }

    private void RunLoadedCalls()
    {
        if (m_matcher == null || m_listLoadedCalls.Count == 0)
        {
            return;
        }
        var calls = m_listLoadedCalls.ToArray();
        m_listLoadedCalls.Clear();
        foreach (var call in calls)
        {
            try
            {
                call();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    public static bool IsSkip(char c) => s_skip.Contains(c);

    /// <summary>True when the text, after any leading skip characters, begins with a forbidden word.</summary>
    public bool Query(string? word)
    {
        var matcher = m_matcher;
        return matcher != null && !string.IsNullOrEmpty(word) && matcher.QueryLen(word, 0, out _) > 0;
    }

    public string Replace(string? word) => ReplaceSymbol(FilterEmoji(word));

    /// <summary>
    /// The text without the code points U+1F300 to U+1F64F (written as surrogate pairs); other emoji blocks are left alone on
    /// purpose. The same as removing every match of "\uD83C[\uDF00-\uDFFF]|\uD83D[\uDC00-\uDE4F]", without a regex pass.
    /// </summary>
    public string FilterEmoji(string? word)
    {
        if (string.IsNullOrEmpty(word))
        {
            return string.Empty;
        }
        var at = word.AsSpan().IndexOfAny('\uD83C', '\uD83D');
        if (at < 0)
        {
            return word;
        }
        var text = new StringBuilder(word.Length);
        text.Append(word, 0, at);
        for (var i = at; i < word.Length; i++)
        {
            var c = word[i];
            if (i + 1 < word.Length && IsFilteredEmoji(c, word[i + 1]))
            {
                i++;
                continue;
            }
            text.Append(c);
        }
        return text.ToString();
    }

    private static bool IsFilteredEmoji(char high, char low) =>
        (high == '\uD83C' && low >= '\uDF00' && low <= '\uDFFF') || (high == '\uD83D' && low >= '\uDC00' && low <= '\uDE4F');

    /// <summary>The fraction of the screen above the on-screen keyboard; 1 when the device reports none.</summary>
    public float GetKeyBoardHeight()
    {
        var screen = ScreenInfo.Height;
        if (screen <= 0)
        {
            return 1f;
        }
        var height = KeyboardPixels(Marlo.SDK.SDKInterface.Instance.SDKCallWithReturn(InfoConfig.getKeyboardHeight, null));
        return (screen - height) / (float)screen;
    }

    private static int KeyboardPixels(string? answer)
    {
        // The desktop has no plug-in and answers nothing: no keyboard.
        if (string.IsNullOrEmpty(answer))
        {
            return 0;
        }
        try
        {
            using var doc = JsonDocument.Parse(answer);
            if (doc.RootElement.ValueKind == JsonValueKind.Object
                && doc.RootElement.TryGetProperty("height", out var height)
                && height.ValueKind == JsonValueKind.Number)
            {
                // Pixels are whole; the desktop bridge answers a fraction (0.5), which is no keyboard at all.
                return height.TryGetInt32(out var pixels) ? pixels : (int)Math.Truncate(height.GetDouble());
            }
        }
        catch (JsonException)
        {
        }
        Log.Error("KeyWordTools: keyboard height answer unreadable: " + answer);
        return 0;
    }

    /// <summary>
    /// Length of the forbidden word the text begins with, longest match first; <paramref name="symbol"/> receives the skip
    /// characters counted, including those of a longer attempt that failed. 0 and no count before the tree is loaded.
    /// </summary>
    public int QueryLen(string? word, out int symbol)
    {
        symbol = 0;
        var matcher = m_matcher;
        return matcher == null || string.IsNullOrEmpty(word) ? 0 : matcher.QueryLen(word, 0, out symbol);
    }

    /// <summary>The text with each forbidden word, and the skip characters inside and before it, as one "*".</summary>
    public string ReplaceSymbol(string? word)
    {
        if (string.IsNullOrEmpty(word))
        {
            return string.Empty;
        }
        var matcher = m_matcher;
        return matcher == null ? word : matcher.ReplaceSymbol(word);
    }

}
