using Marlo.Engine;
using Marlo.Engine.Ui;

namespace Marlo.Player;

/// <summary>Loads a scene template file; texts naming atlases, pictures, fonts, shaders and text files are files beside it.</summary>
public static class SceneFiles
{
    public static SceneObject? Load(string path)
    {
        string json;
        try
        {
            json = File.ReadAllText(path);
        }
        catch (IOException e)
        {
            Log.Error("scene: " + e.Message);
            return null;
        }
        var template = SceneTemplate.Parse(json);
        if (template == null)
        {
            return null;
        }
        // Template kinds are found by name among loaded assemblies: make sure the toolkit is one of them.
        ComponentTypes.Register(typeof(UiRoot));
        var folder = Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".";
        var previous = SceneTemplate.AssetResolver;
        SceneTemplate.AssetResolver = (type, name) => Resolve(folder, type, name) ?? previous?.Invoke(type, name);
        try
        {
            return template.Instantiate();
        }
        finally
        {
            SceneTemplate.AssetResolver = previous;
        }
    }

    private static object? Resolve(string folder, Type type, string name)
    {
        var file = Path.Combine(folder, name);
        try
        {
            if (type == typeof(SpriteAtlas))
            {
                // The bundle's atlas entry, with its texture name read as a file beside it.
                var (textureName, sprites) = SpriteAtlasJson.Read(File.ReadAllBytes(file));
                var texture = Texture.Decode(File.ReadAllBytes(Path.Combine(folder, textureName)), textureName);
                return texture == null ? null : new SpriteAtlas(Path.GetFileNameWithoutExtension(name), texture, sprites);
            }
            if (type == typeof(Texture))
            {
                return Texture.Decode(File.ReadAllBytes(file), name);
            }
            if (type == typeof(Material))
            {
                // A material named by its GLSL fragment shader file.
                return new Material(new Shader(Path.GetFileNameWithoutExtension(name), File.ReadAllText(file)));
            }
            if (type == typeof(TextAsset))
            {
                // A skeleton file, say.
                return new TextAsset(Path.GetFileNameWithoutExtension(name), File.ReadAllBytes(file));
            }
            if (type == typeof(FontAsset))
            {
                return name == "default" ? UiFonts.Default : FontAsset.Decode(File.ReadAllBytes(file), name);
            }
        }
        catch (Exception e) when (e is IOException or System.Text.Json.JsonException or KeyNotFoundException or InvalidOperationException)
        {
            Log.Error($"scene: cannot read {name}: {e.Message}");
        }
        return null;
    }
}
