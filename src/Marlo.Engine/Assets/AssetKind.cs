namespace Marlo.Engine;

/// <summary>What a bundle entry holds; the bundle listing names kinds by <see cref="AssetKinds.ToText"/>.</summary>
public enum AssetKind
{
    Text,
    Texture,
    SpriteAtlas,
    Font,
    AudioClip,
    SceneTemplate,
    Shader,
    Material,
}
