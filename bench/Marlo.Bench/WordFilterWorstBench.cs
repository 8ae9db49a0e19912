using BenchmarkDotNet.Attributes;
using Marlo.Core;

namespace Marlo.Bench;

/// <summary>
/// The longest texts the server sends (32,767 characters) built to make a filter rescan: all spaces; a word's first
/// character before all the spaces; the start of a long word before a long run, again and again; a word character between
/// every two skips. Same 10,000 words as <see cref="WordFilterBench"/>, with the plain search over each text as the baseline.
/// The last shape is the bound of the walk: a list given the words "a" and 254 a's then "b", and a text of a's, so that every
/// start walks 254 characters to find only "a". The other bound-seeking shape, "interleaved long words", gives the list "a",
/// "b", (ab)×127 + "az" and (ba)×126 + "bz" against a text of "ab" repeated: every other start lies on a path that is not the
/// rest of the last walk, so it walks afresh.
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
public class WordFilterWorstBench
{
    private const int Length = 32_767;

    private WordFilterData m_data = null!;
    private PlainWordMask m_plain = null!;
    private KeyWordTools m_tools = null!;
    private string m_text = string.Empty;

    [Params("spaces", "prefix then spaces", "prefixes and runs", "alternating", "a's against a 255-letter word", "interleaved long words")]
    public string Shape { get; set; } = "spaces";

    [GlobalSetup]
    public void Setup()
    {
        m_data = new WordFilterData();
        var words = m_data.Words.ToList();
        var tree = m_data.Tree;
        if (Shape.StartsWith("a's", StringComparison.Ordinal))
        {
            words.Add("a");
            words.Add(new string('a', 254) + "b");
        }
        else if (Shape.StartsWith("interleaved", StringComparison.Ordinal))
        {
            words.AddRange(new[] { "a", "b", string.Concat(Enumerable.Repeat("ab", 127)) + "az", string.Concat(Enumerable.Repeat("ba", 126)) + "bz" });
        }
        foreach (var word in words.Skip(m_data.Words.Length))
        {
            KeyWordTreeB.Insert(word, tree);
        }
        m_plain = new PlainWordMask(words);
        m_tools = new KeyWordTools { keyTreeB = tree };
        var longest = m_data.Words.OrderByDescending(w => w.Length).First();
        var prefix = longest[..^1];
        m_text = Shape switch
        {
            "spaces" => new string(' ', Length),
            "prefix then spaces" => prefix + new string(' ', Length - prefix.Length),
            "prefixes and runs" => Repeat(string.Join(" ", prefix.ToCharArray()) + new string('，', 300)),
            "alternating" => Repeat(longest[0] + " "),
            "interleaved long words" => Repeat("ab"),
            _ => new string('a', Length),
        };
    }

    private static string Repeat(string piece)
    {
        var text = new System.Text.StringBuilder(Length + piece.Length);
        while (text.Length < Length)
        {
            text.Append(piece);
        }
        return text.ToString(0, Length);
    }

    [Benchmark(Baseline = true)]
    public int SearchValuesMask() => m_plain.Mask(m_text).Length;

    [Benchmark]
    public int Replace() => m_tools.Replace(m_text).Length;
}
