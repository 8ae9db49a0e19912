namespace Marlo.Engine;

/// <summary>
/// Something loaded from a bundle (or made in code). An asset is destroyed when its bundle is unloaded
/// together with its objects; destroyed assets keep their data readable, because workers may still be
/// copying it, but nothing should show them any more.
/// </summary>
public abstract class Asset
{
    private int _destroyed;

    protected Asset(string name)
    {
        Name = name ?? string.Empty;
    }

    public string Name { get; set; }

    public abstract AssetKind Kind { get; }

    public bool IsDestroyed => Volatile.Read(ref _destroyed) != 0;

    /// <summary>Marks the asset as no longer to be used (its bundle was unloaded with its objects).</summary>
    public void Destroy() => Volatile.Write(ref _destroyed, 1);

    public override string ToString() => $"{Name} ({AssetKinds.ToText(Kind)})";
}
