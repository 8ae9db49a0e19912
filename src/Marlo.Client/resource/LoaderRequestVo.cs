namespace Marlo.Resource;

/// <summary>One request waiting for its bundle: an asset callback or a loader callback, never both.</summary>
public class LoaderRequestVo
{
    public readonly string? strAssetName;
    public readonly ResourceCallback? onAssetsCall;
    public readonly OnLoaderLoaded? onLoaderCall;
    public readonly object? parms;

    public LoaderRequestVo(string? strName, ResourceCallback? callback, object? parms)
    {
        strAssetName = strName;
        onAssetsCall = callback;
        this.parms = parms;
    }

    public LoaderRequestVo(string? strName, OnLoaderLoaded? callback, object? parms)
    {
        strAssetName = strName;
        onLoaderCall = callback;
        this.parms = parms;
    }
}
