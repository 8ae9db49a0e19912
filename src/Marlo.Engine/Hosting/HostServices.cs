using System.Collections.Concurrent;

namespace Marlo.Engine;

/// <summary>
/// The services one host owns, keyed by the slot that names them: managers, settings, pools. Each world
/// has one; code that runs outside any world (tools, tests that start no host) shares
/// <see cref="Process"/>. A new world starts with the settings set outside any host at that moment (see
/// <see cref="HostSlot{T}"/>), and later changes on either side stay on that side. When the world shuts
/// down, every value it owns that is disposable is disposed, last made first, so two hosts in one process
/// neither share a manager nor outlive each other's.
/// </summary>
public sealed class HostServices
{
    // The slots whose process-wide value a new world starts from.
    private static readonly ConcurrentDictionary<object, byte> s_inherited = new(ReferenceEqualityComparer.Instance);

    private readonly ConcurrentDictionary<object, object?> _values = new(ReferenceEqualityComparer.Instance);
    private readonly List<object> _made = new();
    private readonly object _gate = new();
    private bool _disposed;

    /// <summary>The bag of code that runs outside any world.</summary>
    public static HostServices Process { get; } = new();

    /// <summary>The bag of the world current on this thread (or flow), else <see cref="Process"/>.</summary>
    public static HostServices Current => World.Current?.Services ?? Process;

    /// <summary>True once the owning world's teardown ran.</summary>
    public bool IsDisposed
    {
        get
        {
            lock (_gate)
            {
                return _disposed;
            }
        }
    }

    /// <summary>A bag for a new world: the settings in force outside any host, copied.</summary>
    public static HostServices ForNewWorld()
    {
        var services = new HostServices();
        // Enumerated, not copied through Keys: the copy takes every lock of the dictionary, and the first
        // such take in a process starts the collections' event source (several milliseconds of reflection
        // on the first world's start). A slot registered meanwhile is seen or not, as with the copy.
        foreach (var (key, _) in s_inherited)
        {
            if (Process.TryGet(key, out var value))
            {
                // Not owned: what the process installed is not the new world's to dispose.
                services._values[key] = value is IHostValue holder ? holder.Copy() : value;
            }
        }
        return services;
    }

    internal static void Inherit(object key) => s_inherited.TryAdd(key, 0);

    public bool TryGet(object key, out object? value) => _values.TryGetValue(key, out value);

    public void Set(object key, object? value)
    {
        lock (_gate)
        {
            _values[key] = value;
            Own(value);
        }
    }

    /// <summary>The value under <paramref name="key"/>, made by <paramref name="create"/> once if absent.</summary>
    public T GetOrCreate<T>(object key, Func<T> create)
    {
        if (_values.TryGetValue(key, out var found) && found is T existing)
        {
            return existing;
        }
        lock (_gate)
        {
            if (_values.TryGetValue(key, out found) && found is T again)
            {
                return again;
            }
            var made = create();
            _values[key] = made;
            Own(made);
            return made;
        }
    }

    /// <summary>
    /// Disposes every disposable value (for a slot's holder: the value it holds then), last made first;
    /// values stay readable afterwards.
    /// </summary>
    public void Dispose()
    {
        object[] owned;
        lock (_gate)
        {
            if (_disposed)
            {
                return;
            }
            _disposed = true;
            owned = _made.ToArray();
            _made.Clear();
        }
        for (var i = owned.Length - 1; i >= 0; i--)
        {
            var target = owned[i] is IHostValue holder ? holder.Current : owned[i];
            if (target is not IDisposable disposable)
            {
                continue;
            }
            try
            {
                disposable.Dispose();
            }
            catch (Exception e)
            {
                // One failing service must not keep the others alive.
                Log.Warning("host services: disposing " + target.GetType().Name + " failed: " + e.Message);
            }
        }
    }

    private void Own(object? value)
    {
        if ((value is IDisposable or IHostValue) && !_disposed && !_made.Contains(value))
        {
            _made.Add(value);
        }
    }
}
