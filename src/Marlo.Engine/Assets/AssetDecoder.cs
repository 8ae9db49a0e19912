using System.Text.Json;

namespace Marlo.Engine;

/// <summary>Makes an asset of a given kind from its bundle entry bytes.</summary>
internal static class AssetDecoder
{
    /// <summary>The asset, or null with <paramref name="problem"/> set when the bytes are not of that kind.
    /// Malformed JSON throws; the bundle reports it.</summary>
    public static Asset? Decode(string name, AssetKind kind, byte[] bytes, Func<string, AssetKind, Asset?> resolve, out string? problem)
    {
        problem = null;
        Asset? asset = kind switch
        {
            AssetKind.Text => new TextAsset(name, bytes),
            AssetKind.Texture => Texture.Decode(bytes, name),
            AssetKind.Font => FontAsset.Decode(bytes, name),
            AssetKind.AudioClip => AudioClip.Decode(bytes, name),
            AssetKind.SceneTemplate => SceneTemplate(name, bytes),
            AssetKind.Shader => new Shader(name, TextAsset.DecodeUtf8(bytes)),
            AssetKind.Material => MaterialJson.Read(name, bytes, resolve),
            AssetKind.SpriteAtlas => Atlas(name, bytes, resolve, out problem),
            _ => null,
        };
        if (asset == null && problem == null)
        {
            problem = $"the data is not a valid {AssetKinds.ToText(kind)}";
        }
        return asset;
    }

    private static SceneTemplateAsset SceneTemplate(string name, byte[] bytes)
    {
        var json = TextAsset.DecodeUtf8(bytes);
        using (JsonDocument.Parse(json))
        {
            // Parsed only to refuse broken templates here rather than when objects are made from them.
        }
        return new SceneTemplateAsset(name, json);
    }

    private static SpriteAtlas? Atlas(string name, byte[] bytes, Func<string, AssetKind, Asset?> resolve, out string? problem)
    {
        var (textureName, sprites) = SpriteAtlasJson.Read(bytes);
        if (resolve(textureName, AssetKind.Texture) is not Texture texture)
        {
            problem = $"its texture \"{textureName}\" is not in the bundle";
            return null;
        }
        problem = null;
        return new SpriteAtlas(name, texture, sprites);
    }
}
