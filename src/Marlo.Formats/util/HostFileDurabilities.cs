namespace Marlo.Core;

/// <summary>
/// The file-durability instances one host has committed through. The host's teardown (or its quit) stops
/// their threads; another host's instances, over its own data folder, go on.
/// </summary>
internal sealed class HostFileDurabilities : IDisposable
{
    private readonly List<FileDurability> m_used = new();

    public void Add(FileDurability durability)
    {
        lock (m_used)
        {
            if (!m_used.Contains(durability))
            {
                m_used.Add(durability);
            }
        }
    }

    public void StopAll()
    {
        FileDurability[] used;
        lock (m_used)
        {
            used = m_used.ToArray();
            m_used.Clear();
        }
        foreach (var durability in used)
        {
            durability.Stop();
        }
    }

    public void Dispose() => StopAll();
}
