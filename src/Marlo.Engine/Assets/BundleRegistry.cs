namespace Marlo.Engine;

/// <summary>The open bundles by name: a name can be open once, as the bundle's assets are known by it.</summary>
internal static class BundleRegistry
{
    private static readonly object Gate = new();
    private static readonly HostSlot<Dictionary<string, Bundle>> OpenSlot = new(() => new(StringComparer.Ordinal));
    private static Dictionary<string, Bundle> Open => OpenSlot.Value;

    public static bool TryAdd(Bundle bundle)
    {
        lock (Gate)
        {
            return Open.TryAdd(bundle.Name, bundle);
        }
    }

    public static void Remove(Bundle bundle)
    {
        lock (Gate)
        {
            if (Open.TryGetValue(bundle.Name, out var current) && ReferenceEquals(current, bundle))
            {
                Open.Remove(bundle.Name);
            }
        }
    }

    public static Bundle[] Snapshot()
    {
        lock (Gate)
        {
            return Open.Values.ToArray();
        }
    }
}
