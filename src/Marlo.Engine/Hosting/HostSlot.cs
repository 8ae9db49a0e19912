namespace Marlo.Engine;

/// <summary>
/// A static field whose value belongs to the current host: declared once per class like a static, read and
/// written through the current world's <see cref="HostServices"/>. Without a world it is process-wide, as
/// a plain static would be.
/// </summary>
/// <remarks>
/// An inherited slot is a setting rather than a service: a new world starts with the value set outside any
/// host when it is made (the player and tests install settings and hooks before the world exists); after
/// that the two are apart. Services (instances, registries) never inherit, so no host uses another's.
/// </remarks>
public sealed class HostSlot<T>
{
    private readonly Func<T>? _initial;

    /// <param name="inherited">Whether a new world starts with the process-wide value.</param>
    public HostSlot(bool inherited = false)
    {
        if (inherited)
        {
            HostServices.Inherit(this);
        }
    }

    /// <param name="initial">Makes each host's first value (for fields that had an initializer).</param>
    /// <param name="inherited">Whether a new world starts with the process-wide value.</param>
    public HostSlot(Func<T> initial, bool inherited = false)
    {
        _initial = initial;
        if (inherited)
        {
            HostServices.Inherit(this);
        }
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
