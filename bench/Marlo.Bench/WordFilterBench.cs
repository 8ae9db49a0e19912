using BenchmarkDotNet.Attributes;
using Marlo.Core;

namespace Marlo.Bench;

/// <summary>
/// Masking 10 MB of chat messages against 10,000 forbidden words: the filter's <c>Replace</c> (emoji filter, skip characters,
/// longest match, one "*" per match) against the plain multi-string search baseline over the same words and messages.
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
public class WordFilterBench
{
    private WordFilterData m_data = null!;
    private PlainWordMask m_plain = null!;
    private KeyWordTools m_tools = null!;

    [GlobalSetup]
    public void Setup()
    {
        m_data = new WordFilterData();
        m_plain = new PlainWordMask(m_data.Words);
        m_tools = new KeyWordTools { keyTreeB = m_data.Tree };
    }

    [Benchmark(Baseline = true)]
    public long SearchValuesMask()
    {
        long length = 0;
        foreach (var message in m_data.Messages)
        {
            length += m_plain.Mask(message).Length;
        }
        return length;
    }

    [Benchmark]
    public long Replace()
    {
        long length = 0;
        foreach (var message in m_data.Messages)
        {
            length += m_tools.Replace(message).Length;
        }
        return length;
    }

    [Benchmark]
    public long ReplaceBeforeFlattening()
    {
        long length = 0;
        foreach (var message in m_data.Messages)
        {
            length += LandedWordFilter.ReplaceSymbol(m_tools.FilterEmoji(message), m_data.Tree).Length;
        }
        return length;
    }

    [Benchmark]
    public KeyWordMatcher FlattenTree() => new(m_data.Tree);

    [Benchmark]
    public int QueryEveryMessage()
    {
        var found = 0;
        foreach (var message in m_data.Messages)
        {
            found += m_tools.Query(message) ? 1 : 0;
        }
        return found;
    }
}
