using Marlo.Engine;

namespace Marlo.Resource;

/// <summary>
/// The package folder, the data folder and the rules that turn relative names into paths there.
/// Relative names are appended unchanged, so they are case-sensitive on the device.
/// </summary>
public static partial class ResourcePath
{
    /// <summary>Appended to every relative name.</summary>
    public const string assetBundleSuffix = "";

    public const string lzmaSuffix = ".7z";

    /// <summary>The package's platform folder: "/IOS/" on iOS, "/Android/" everywhere else.</summary>
    public static string streamingFilePath =>
        AppInfo.PackagedDataPath + (AppInfo.Platform == DevicePlatform.IPhone ? "/IOS/" : "/Android/");

    /// <summary>The data folder, ending in "/".</summary>
    public static string localFilePath => AppInfo.PersistentDataPath + "/";

    public static string GetStreamFilePath(string name) => string.Format("{0}{1}{2}", streamingFilePath, name, assetBundleSuffix);

    public static string GetDecompressFilePath(string name) => string.Format("{0}{1}{2}", localFilePath, name, assetBundleSuffix);

    /// <summary>True when the data folder holds the file and it is not empty.</summary>
    public static bool ExitsLocalFile(string name)
    {
        var info = new FileInfo(GetDecompressFilePath(name));
        return info.Exists && info.Length > 0;
    }
}
