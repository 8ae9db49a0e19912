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

    /// <summary>
    /// The ring as it stands: its buffer and where the oldest byte is. The bytes from there on (wrapping at
    /// the buffer's end) stay as they are until they are skipped: an append writes only after them, and a
    /// growth copies them into a new buffer and leaves this one alone. So the reader can cut them outside
    /// the lock as long as it skips them only when it is done.
    /// </summary>
    internal byte[] Ring(out int head)
    {
        head = m_head;
        return m_buffer;
    }

    /// <summary>Drops the oldest <paramref name="length"/> bytes; the caller checked <see cref="Count"/>.</summary>
    internal void Skip(int length)
    {
        var count = m_count - length;
        if (count <= 0)
        {
            m_head = 0;
            m_count = 0;
            return;
        }
        var head = m_head + length;
        if (head >= m_buffer.Length)
        {
            head -= m_buffer.Length;
        }
        m_head = head;
        m_count = count;
    }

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
