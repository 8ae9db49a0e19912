using Marlo.Engine;
using Marlo.Engine.Ui;

namespace Marlo.Resource;

/// <summary>
/// Screen templates name their fonts, atlases and textures by asset name; those assets live in bundles
/// the resource manager opened as dependencies, so a name is looked up among the open bundles.
/// </summary>
public static class BundleAssetResolver
{
    private static bool s_installed;

    public static void Install()
    {
        if (s_installed)
        {
            return;
        }
        s_installed = true;
        // Template component kinds are found by name among registered assemblies: the toolkit must be one.
        ComponentTypes.Register(typeof(UiRoot));
        var previous = SceneTemplate.AssetResolver;
        SceneTemplate.AssetResolver = (type, name) => Resolve(type, name) ?? previous?.Invoke(type, name);
    }

    public static object? Resolve(Type type, string name)
    {
        var kind = AssetKinds.Of(type);
        foreach (var bundle in Bundle.LoadedBundles)
        {
            if (!bundle.Contains(name))
            {
                continue;
            }
            var asset = kind == null ? bundle.LoadAsset(name) : bundle.LoadAsset(name, kind.Value);
            if (asset != null && type.IsInstanceOfType(asset))
            {
                return asset;
            }
        }
        return null;
    }
}
