namespace Marlo.Engine;

/// <summary>
/// A static field whose value belongs to the current host: declared once per class like a static, read and
/// written through the current world's <see cref="HostServices"/>. Without a world it is process-wide, as
/// a plain static would be.
/// </summary>
/// <remarks>
/// A slot that <paramref name="inherited"/> is a setting rather than a service: a host that has not set its
/// own value reads the one set outside any host (the player and tests install settings and hooks before
/// the world exists). Services (instances, registries) never inherit, so no host uses another's.
/// </remarks>
public sealed class HostSlot<T>
{
    private readonly Func<T>? _initial;
    private readonly bool _inherited;

    /// <param name="inherited">Whether a host without its own value reads the process-wide one.</param>
    public HostSlot(bool inherited = false)
    {
        _inherited = inherited;
    }

    /// <param name="initial">Makes each host's first value (for fields that had an initializer).</param>
    /// <param name="inherited">Whether a host without its own value reads the process-wide one.</param>
    public HostSlot(Func<T> initial, bool inherited = false)
    {
        _initial = initial;
        _inherited = inherited;
    }

    public T Value
    {
        get
        {
            var services = HostServices.Current;
            if (services.TryGet(this, out var value))
            {
                return (T)value!;
            }
            if (_inherited && services != HostServices.Process && HostServices.Process.TryGet(this, out value))
            {
                return (T)value!;
            }
            return _initial == null ? default! : services.GetOrCreate(this, _initial);
        }
        set => HostServices.Current.Set(this, value);
    }


    /// <summary>The current host's value, made by <paramref name="create"/> on first use.</summary>
    public T GetOrCreate(Func<T> create)
    {
        var services = HostServices.Current;
        if (services.TryGet(this, out var value) && value != null)
        {
            return (T)value;
        }
        return services.GetOrCreate(this, create);
    }

    /// <summary>Forgets the current host's value (a later read makes a fresh one).</summary>
    public void Clear() => HostServices.Current.Remove(this);
}
