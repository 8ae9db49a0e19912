using System.Buffers;

namespace Marlo.Bench;

/// <summary>
/// The baseline: .NET's multi-string search over the same words, ordinal, with no skip characters. Each hit is masked by one
/// "*" for the longest word that starts there (probed from the longest length down).
/// </summary>
public sealed class PlainWordMask
{
    private readonly SearchValues<string> m_values;
    private readonly HashSet<string>.AlternateLookup<ReadOnlySpan<char>> m_words;
    private readonly int m_maxLength;

    public PlainWordMask(IReadOnlyCollection<string> words)
    {
        m_values = SearchValues.Create(words.ToArray(), StringComparison.Ordinal);
        m_words = new HashSet<string>(words, StringComparer.Ordinal).GetAlternateLookup<ReadOnlySpan<char>>();
        m_maxLength = words.Max(w => w.Length);
    }

    public string Mask(string text)
    {
        var span = text.AsSpan();
        var at = span.IndexOfAny(m_values);
        if (at < 0)
        {
            return text;
        }
        var buffer = ArrayPool<char>.Shared.Rent(text.Length);
        var written = 0;
        var position = 0;
        while (at >= 0)
        {
            var start = position + at;
            span.Slice(position, at).CopyTo(buffer.AsSpan(written));
            written += at;
            var length = Math.Min(m_maxLength, text.Length - start);
            while (!m_words.Contains(span.Slice(start, length)))
            {
                length--;
            }
            buffer[written++] = '*';
            position = start + length;
            at = span.Slice(position).IndexOfAny(m_values);
        }
        span.Slice(position).CopyTo(buffer.AsSpan(written));
        written += text.Length - position;
        var result = new string(buffer, 0, written);
        ArrayPool<char>.Shared.Return(buffer);
        return result;
    }
}
