namespace Marlo.Engine;

/// <summary>
/// The listeners of one log event, each with the world that was current when it was added: a line reaches
/// the listeners of the world it was logged in and those added outside any world; a line logged outside
/// any world reaches only the latter, so no host's log holds another's lines or lines of no host.
/// </summary>
internal sealed class LogListeners
{
    private (Action<string, string, LogType> handler, World? world)[] _all = [];
    private readonly object _gate = new();

    public bool Any => Volatile.Read(ref _all).Length > 0;

    public void Add(Action<string, string, LogType>? handler)
    {
        if (handler == null)
        {
            return;
        }
        lock (_gate)
        {
            _all = [.. _all, (handler, World.Current)];
        }
    }

    public void Remove(Action<string, string, LogType>? handler)
    {
        if (handler == null)
        {
            return;
        }
        lock (_gate)
        {
            // The last one added goes first, as removing from a multicast delegate does.
            for (var i = _all.Length - 1; i >= 0; i--)
            {
                if (_all[i].handler == handler)
                {
                    var list = _all.ToList();
                    list.RemoveAt(i);
                    _all = list.ToArray();
                    return;
                }
            }
        }
    }

    public void Invoke(LogEntry entry, World? world)
    {
        foreach (var (handler, owner) in Volatile.Read(ref _all))
        {
            if (owner == null || owner == world)
            {
                handler(entry.Message, entry.StackTrace, entry.Type);
            }
        }
    }
}
