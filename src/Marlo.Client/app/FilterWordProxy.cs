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

    public static bool isLoadKeyWord;

    /// <summary>Receives the decoded module table, on the decoder's thread.</summary>
    public static Action<DynLoadConfigData>? onModuleTable;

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

    // Until the resource manager owns bundle loading, the bundle is opened by its own file loader and
    // closed as soon as its texts have been queued for decoding.
    private static void LoadProxyBundle()
    {
        var loader = new ABFileLoader(ProxyBundle, true);
        loader.Load(OnProxyLoaded, LoadType.Default);
        loader.Unload(true);
    }

    /// <summary>Queues the bundle's word tree and module table for decoding; other assets are ignored.</summary>
    public static void OnProxyLoaded(AssetBundleLoader loader)
    {
        // Created here, on the main thread: the singleton has no lock for the decoder's thread.
        var tools = KeyWordTools.Instance;
        foreach (var asset in loader.LoadAllAssets<TextAsset>())
        {
            switch (asset.Name)
            {
                case KeyWordAsset:
                    UnSerialConfig.Instance.UnSerializeBytes(asset.Bytes, typeof(KeyWordTreeB), data => OnKeyWordTree(tools, data));
                    break;
                case ModuleTableAsset:
                    UnSerialConfig.Instance.UnSerializeBytes(asset.Bytes, typeof(DynLoadConfigData), OnModuleTable);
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

    private static void OnModuleTable(object data)
    {
        if (data is DynLoadConfigData table)
        {
            onModuleTable?.Invoke(table);
        }
    }
}
