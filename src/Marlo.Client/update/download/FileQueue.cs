namespace Marlo.Resource;

/// <summary>
/// The files waiting to download, in order. Taking the first is what the queue does most, once per file:
/// it moves a head index instead of shifting every entry behind it, so a queue of 100,000 files costs
/// what its files cost, not the square of their number. Not thread-safe; its owner locks.
/// </summary>
internal sealed class FileQueue
{
    private readonly List<UpdateFileInfo> m_items = new();
    private int m_head;

    public int Count => m_items.Count - m_head;

    public void Add(UpdateFileInfo file) => m_items.Add(file);

    /// <summary>Puts the file at <paramref name="index"/> from the front (the end when past it).</summary>
    public void Insert(int index, UpdateFileInfo file) => m_items.Insert(m_head + Math.Clamp(index, 0, Count), file);

    public UpdateFileInfo TakeFirst()
    {
        if (Count == 0)
        {
            throw new InvalidOperationException("the queue is empty");
        }
        var first = m_items[m_head];
        m_items[m_head] = null!;
        m_head++;
        if (m_head == m_items.Count)
        {
            m_items.Clear();
            m_head = 0;
        }
        else if (m_head >= 1024 && m_head * 2 >= m_items.Count)
        {
            // Past half the storage the taken slots are given back, which keeps each take amortised O(1).
            m_items.RemoveRange(0, m_head);
            m_head = 0;
        }
        return first;
    }

    /// <summary>Removes the first queued file of that name; false when there is none.</summary>
    public bool Remove(string name)
    {
        for (var i = m_head; i < m_items.Count; i++)
        {
            if (m_items[i].name == name)
            {
                m_items.RemoveAt(i);
                return true;
            }
        }
        return false;
    }
}
