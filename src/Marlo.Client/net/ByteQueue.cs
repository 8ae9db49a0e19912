namespace Marlo.Core;

/// <summary>
/// First-in first-out bytes in a growable ring, moved in blocks rather than one byte at a time. Not
/// thread-safe: the receive stream guards it with its lock.
/// </summary>
internal sealed class ByteQueue
{
    private byte[] m_buffer;
    private int m_head;
    private int m_count;

    public ByteQueue(int capacity = 4096)
    {
        m_buffer = new byte[Math.Max(16, capacity)];
    }

    public int Count => m_count;

    public int Capacity => m_buffer.Length;

    public void Enqueue(ReadOnlySpan<byte> bytes)
    {
        if (bytes.IsEmpty)
        {
            return;
        }
        EnsureCapacity(m_count + bytes.Length);
        var tail = m_head + m_count;
        if (tail >= m_buffer.Length)
        {
            tail -= m_buffer.Length;
        }
        var first = Math.Min(bytes.Length, m_buffer.Length - tail);
        bytes[..first].CopyTo(m_buffer.AsSpan(tail));
        bytes[first..].CopyTo(m_buffer);
        m_count += bytes.Length;
    }

    /// <summary>Moves the oldest <c>destination.Length</c> bytes out; the caller checked <see cref="Count"/>.</summary>
    public void Dequeue(Span<byte> destination)
    {
        var length = destination.Length;
        if (length > m_count)
        {
            throw new InvalidOperationException("dequeue of " + length + " bytes from " + m_count);
        }
        var first = Math.Min(length, m_buffer.Length - m_head);
        m_buffer.AsSpan(m_head, first).CopyTo(destination);
        m_buffer.AsSpan(0, length - first).CopyTo(destination[first..]);
        m_head += length;
        if (m_head >= m_buffer.Length)
        {
            m_head -= m_buffer.Length;
        }
        m_count -= length;
        if (m_count == 0)
        {
            m_head = 0;
        }
    }

    public void Clear()
    {
        m_head = 0;
        m_count = 0;
    }

    private void EnsureCapacity(int needed)
    {
        if (needed <= m_buffer.Length)
        {
            return;
        }
        var size = m_buffer.Length;
        while (size < needed)
        {
            size = size > int.MaxValue / 2 ? int.MaxValue : size * 2;
        }
        var grown = new byte[size];
        var first = Math.Min(m_count, m_buffer.Length - m_head);
        m_buffer.AsSpan(m_head, first).CopyTo(grown);
        m_buffer.AsSpan(0, m_count - first).CopyTo(grown.AsSpan(first));
        m_buffer = grown;
        m_head = 0;
    }
}
