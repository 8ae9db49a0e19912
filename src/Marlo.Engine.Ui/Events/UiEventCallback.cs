namespace Marlo.Engine.Ui;

/// <summary>
/// One entry of an event callback list. A one-shot entry is removed from its list after it has run once.
/// </summary>
public sealed class UiEventCallback
{
    public UiEventCallback(Action? callback, bool oneShot = false)
    {
        Callback = callback;
        OneShot = oneShot;
    }

    public Action? Callback { get; set; }

    public bool OneShot { get; set; }

    public bool IsValid => Callback != null;

    public void Execute() => Callback?.Invoke();

    /// <summary>Runs every entry in order; one-shot entries that ran leave the list. Entries added meanwhile wait.</summary>
    public static void Execute(List<UiEventCallback>? list)
    {
        if (list == null)
        {
            return;
        }
        var count = list.Count;
        for (var i = 0; i < count && i < list.Count; i++)
        {
            var entry = list[i];
            if (entry == null)
            {
                continue;
            }
            try
            {
                entry.Execute();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
            // The callback may have changed the list; remove the entry only where it still is.
            if (entry.OneShot && i < list.Count && ReferenceEquals(list[i], entry))
            {
                list.RemoveAt(i);
                i--;
                count--;
            }
        }
    }

    /// <summary>Makes a new entry the list's only one.</summary>
    public static UiEventCallback Set(List<UiEventCallback> list, Action callback, bool oneShot = false)
    {
        list.Clear();
        return Add(list, callback, oneShot);
    }

    public static UiEventCallback Add(List<UiEventCallback> list, Action callback, bool oneShot = false)
    {
        var entry = new UiEventCallback(callback, oneShot);
        list.Add(entry);
        return entry;
    }

    public static bool Remove(List<UiEventCallback> list, Action callback) =>
        list.RemoveAll(e => e.Callback == callback) > 0;
}
