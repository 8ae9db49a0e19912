using Marlo.Engine;
using Marlo.Engine.Ui;

namespace Marlo.Player;

/// <summary>Loads a scene template file; texts naming atlases, pictures and fonts are files beside it.</summary>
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
        if (type == typeof(UiAtlas))
        {
            return UiAtlas.FromFile(file);
        }
        if (type == typeof(UiImage))
        {
            return UiImage.FromFile(file);
        }
        if (type == typeof(UiFont))
        {
            return name == "default" ? UiFont.Default : UiFont.FromFile(file);
        }
        return null;
    }
}
