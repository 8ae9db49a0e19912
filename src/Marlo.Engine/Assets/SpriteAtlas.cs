/*
 * Pairs a texture with its sprite rectangles, kept both as a lookup by exact, case-sensitive name
 * and as a list of names in source order.
 */
namespace Marlo.Engine;

/// <summary>One texture holding many named sprites.</summary>
public sealed class SpriteAtlas : Asset
{
    private readonly Dictionary<string, SpriteRect> _sprites;

    public SpriteAtlas(string name, Texture texture, IEnumerable<KeyValuePair<string, SpriteRect>> sprites)
        : base(name)
    {
        Texture = texture;
        // Copied once because the sequence is read twice below.
        var list = sprites.ToList();
        // A repeated sprite name throws here, so the lookup and SpriteNames hold the same names.
        _sprites = new Dictionary<string, SpriteRect>(list, StringComparer.Ordinal);
        SpriteNames = list.Select(s => s.Key).ToArray();
    }

    public override AssetKind Kind => AssetKind.SpriteAtlas;

    public Texture Texture { get; }

    /// <summary>Sprite names in the order the atlas lists them.</summary>
    public IReadOnlyList<string> SpriteNames { get; }

    public IReadOnlyDictionary<string, SpriteRect> Sprites => _sprites;

    public bool TryGetSprite(string name, out SpriteRect rect) => _sprites.TryGetValue(name, out rect);
}
