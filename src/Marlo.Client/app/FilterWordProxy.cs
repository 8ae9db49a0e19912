using Marlo.Engine;
using Marlo.Resource;

namespace Marlo.Core;

/// <summary>
/// The "KeyWord" module: loads the forbidden-word tree and the optional-module table from the bundle
/// "config/proxy", once per process.
/// </summary>
public class FilterWordProxy : BasicProxy
{
    public const string ProxyBundle = "config/proxy";
    public const string KeyWordAsset = "data_chat_key_word";
    public const string ModuleTableAsset = "dynmoduleres";

    private static readonly HostSlot<bool> isLoadKeyWordSlot = new(inherited: true);
    public static bool isLoadKeyWord { get => isLoadKeyWordSlot.Value; set => isLoadKeyWordSlot.Value = value; }

    public FilterWordProxy()
        : base(AppFacde.KeyWord)
    {
    }

    public override void OnRegister()
    {
        if (isLoadKeyWord)
        {
            return;
        }
        isLoadKeyWord = true;
        LoadProxyBundle();
    }

    private static void LoadProxyBundle() =>
        ResourceManager.Instance.LoadLoader(new ABFileLoader(ProxyBundle, true), OnProxyBundle, true);

    // The texts are queued for decoding before the bundle is released with its objects.
    private static void OnProxyBundle(AssetBundleLoader loader)
    {
        OnProxyLoaded(loader);
        ResourceManager.Instance.Unload(ProxyBundle, true, false);
    }

    /// <summary>Queues the bundle's word tree and module table for decoding; other assets are ignored.</summary>
    public static void OnProxyLoaded(AssetBundleLoader loader)
    {
        // Both taken here, on the main thread: neither singleton may be created from the decoder's thread.
        var tools = KeyWordTools.Instance;
        var manager = ResourceManager.Instance;
        foreach (var asset in loader.LoadAllAssets<TextAsset>())
        {
            switch (asset.Name)
            {
                case KeyWordAsset:
                    UnSerialConfig.Instance.UnSerializeBytes(asset.Bytes, typeof(KeyWordTreeB), data => OnKeyWordTree(tools, data));
                    break;
                case ModuleTableAsset:
                    UnSerialConfig.Instance.UnSerializeBytes(asset.Bytes, typeof(DynLoadConfigData), data => OnModuleTable(manager, data));
                    break;
            }
        }
    }

    // One reference assignment: a query on the main thread sees no tree or the whole tree.
    private static void OnKeyWordTree(KeyWordTools tools, object data)
    {
        if (data is KeyWordTreeB tree)
        {
            tools.keyTreeB = tree;
        }
    }

    private static void OnModuleTable(ResourceManager manager, object data)
    {
        if (data is DynLoadConfigData table)
        {
            manager.SetLoadingConfig(table);
        }
    }
}
