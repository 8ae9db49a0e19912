namespace Marlo.Resource;

/// <summary>Told when a loader's attempt has ended.</summary>
public delegate void OnLoaderLoaded(AssetBundleLoader loader);
