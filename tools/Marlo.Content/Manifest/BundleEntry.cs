namespace Marlo.Content;

/// <summary>A bundle to build: its published name, flags, optional module key, direct dependencies and assets in order.</summary>
public sealed record BundleEntry(
    string Name,
    IReadOnlyList<string> Flags,
    string? Module,
    IReadOnlyList<string> Dependencies,
    IReadOnlyList<AssetEntry> Assets);
