namespace Marlo.Content;

/// <summary>
/// One asset of a bundle: its name inside the bundle, its kind, the source file, and optionally the logical
/// path scripts load it by (an entry of the merge table). Fonts may name a face of a collection; atlases
/// name a sprite table.
/// </summary>
public sealed record AssetEntry(string Name, string Kind, string Source, string? LogicalPath, string? Face, string? Sprites);
