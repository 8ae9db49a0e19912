namespace Marlo.Resource;

/// <summary>The file names the update uses in the package, the data folder and on the content network.</summary>
public static class UpdateFileDef
{
    public const string manifestFileName = "manifestconfig";
    public const string versionFileName = "version.txt";
    public const string resAssetListName = "assetlist";
    public const string mergeConfigName = "mergeconfig";
    public const string localrespathconfigName = "localrespathconfig";
    public const bool isEncodeRes = false;
    // Named here too because the name checks of the lists, shared with the tools, must know them.
    public const string assetDownListName = "assetlistdown";
    public const string scriptFolderName = "luabytes";
    public const string packageCacheFolder = "/DownCache";
}
