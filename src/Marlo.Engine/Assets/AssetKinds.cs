/*
 * Two hand-kept tables back the lookups here: one gives each kind its listing name and is read
 * both ways, the other maps a concrete asset class to its kind. Neither is derived from the other,
 * so a new kind needs an entry in both.
 */
namespace Marlo.Engine;

/// <summary>Names of asset kinds in bundle listings, and the kind behind each asset class.</summary>
public static class AssetKinds
{
    private static readonly Dictionary<AssetKind, string> Names = new()
    {
        [AssetKind.Text] = "text",
        [AssetKind.Texture] = "texture",
        [AssetKind.SpriteAtlas] = "sprite-atlas",
        [AssetKind.Font] = "font",
        [AssetKind.AudioClip] = "audio-clip",
        [AssetKind.SceneTemplate] = "scene-template",
        [AssetKind.Shader] = "shader",
        [AssetKind.Material] = "material",
    };

    private static readonly Dictionary<Type, AssetKind> ByType = new()
    {
        [typeof(TextAsset)] = AssetKind.Text,
        [typeof(Texture)] = AssetKind.Texture,
        [typeof(SpriteAtlas)] = AssetKind.SpriteAtlas,
        [typeof(FontAsset)] = AssetKind.Font,
        [typeof(AudioClip)] = AssetKind.AudioClip,
        [typeof(SceneTemplateAsset)] = AssetKind.SceneTemplate,
        [typeof(Shader)] = AssetKind.Shader,
        [typeof(Material)] = AssetKind.Material,
    };

    public static string ToText(AssetKind kind) => Names[kind];

    public static bool TryParse(string? text, out AssetKind kind)
    {
        // Names is keyed by kind, so the text is searched among its values. The match is exact:
        // "texture" is found, "Texture" and null are not.
        foreach (var (k, name) in Names)
        {
            if (name == text)
            {
                kind = k;
                return true;
            }
        }
        // The default is AssetKind.Text, so only the returned bool tells a failure from a real
        // "text".
        kind = default;
        return false;
    }

    /// <summary>The kind of an asset class; null for <see cref="Asset"/> itself, meaning any kind.</summary>
    public static AssetKind? Of(Type type) => ByType.TryGetValue(type, out var kind) ? kind : null;
}
