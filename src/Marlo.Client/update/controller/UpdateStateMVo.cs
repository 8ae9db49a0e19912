namespace Marlo.Resource;

/// <summary>
/// The progress of an update run. Workers (the script copy) bump the counters while the main thread reads
/// them for display, so the counters are changed and read atomically.
/// </summary>
public class UpdateStateMVo
{
    private int m_state;
    private long m_totalSize;
    private long m_currentSize;
    private int m_totalCount;
    private int m_currentCount;
    private int m_failedCount;
    private long m_receivingSize;
    private int m_totalUncompress;
    private int m_currentUncompress;

    public UpdateState m_updateState
    {
        get => (UpdateState)Volatile.Read(ref m_state);
        set => Volatile.Write(ref m_state, (int)value);
    }

    public long m_totalUpdateSize
    {
        get => Interlocked.Read(ref m_totalSize);
        set => Interlocked.Exchange(ref m_totalSize, value);
    }

    public long m_currentUpdateSize
    {
        get => Interlocked.Read(ref m_currentSize);
        set => Interlocked.Exchange(ref m_currentSize, value);
    }

    public int m_totalUpdateCount
    {
        get => Volatile.Read(ref m_totalCount);
        set => Volatile.Write(ref m_totalCount, value);
    }

    public int m_currentUpdateCount
    {
        get => Volatile.Read(ref m_currentCount);
        set => Volatile.Write(ref m_currentCount, value);
    }

    /// <summary>Files of this comparison's downloads that failed (counted in <see cref="m_currentUpdateCount"/> too, not in the bytes).</summary>
    public int m_failedUpdateCount
    {
        get => Volatile.Read(ref m_failedCount);
        set => Volatile.Write(ref m_failedCount, value);
    }

    public int m_totalUncompressSize
    {
        get => Volatile.Read(ref m_totalUncompress);
        set => Volatile.Write(ref m_totalUncompress, value);
    }

    public int m_currentUncompressSize
    {
        get => Volatile.Read(ref m_currentUncompress);
        set => Volatile.Write(ref m_currentUncompress, value);
    }

    /// <summary>
    /// Bytes of files still arriving, not yet in <see cref="m_currentUpdateSize"/>: the bar moves while one
    /// large file downloads instead of jumping when it ends.
    /// </summary>
    public long m_receivingUpdateSize
    {
        get => Interlocked.Read(ref m_receivingSize);
        set => Interlocked.Exchange(ref m_receivingSize, value);
    }

    /// <summary>Bytes arrived (or, negative, handed over to the recorded figures) on a transfer's worker.</summary>
    public void AddReceiving(long bytes) => Interlocked.Add(ref m_receivingSize, bytes);

    /// <summary>One more script handled by the copy worker.</summary>
    public void AddUncompressed() => Interlocked.Increment(ref m_currentUncompress);
}
