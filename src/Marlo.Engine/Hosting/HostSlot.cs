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
        get => ValueOf(HostServices.Current);
        set
        {
            var services = HostServices.Current;
            // Values set every frame must not allocate: only the first set in a host makes its holder.
            if (services.TryGet(this, out var found))
            {
                ((Holder)found!).Value = value;
                return;
            }
            HolderIn(services).Value = value;
        }
    }

    /// <summary>The value in <paramref name="services"/> rather than the current host's.</summary>
    public T ValueOf(HostServices services)
    {
        if (services.TryGet(this, out var found))
        {
            return ((Holder)found!).Value;
        }
        return _initial == null ? default! : HolderIn(services).Value;
    }

    private Holder HolderIn(HostServices services) =>
        services.GetOrCreate(this, () => new Holder { Value = _initial == null ? default! : _initial() });

    private sealed class Holder : IHostValue
    {
        public T Value = default!;

        public object? Current => Value;

        public IHostValue Copy() => new Holder { Value = Value };
    }
}
