using System.Text;

namespace Marlo.Content;

/// <summary>
/// Writes the package folder: the app's packaged-data folder with an "Android/" and an "IOS/" tree (the
/// desktop player reads "Android/"), and at its root the loading picture, the settings and "apk_config".
/// </summary>
public static class PackageWriter
{
    public const string LoadingPictureName = "icon_loading.jpg";
    public const string LaunchParametersName = "apk_config";

    public static void Write(string packageDir, VersionContent content, byte[] loadingPicture, string settingsJson, string apkConfig)
    {
        var temp = TreeWriter.TempBeside(packageDir);
        try
        {
            foreach (var platform in CdnPublisher.Platforms)
            {
                TreeWriter.Write(Path.Combine(temp, platform), content.PackageTree());
            }
            TreeWriter.Write(temp, new Dictionary<string, byte[]>
            {
                [LoadingPictureName] = loadingPicture,
                [Marlo.Core.ClientSettings.FileName] = Encoding.UTF8.GetBytes(settingsJson),
                [LaunchParametersName] = Encoding.UTF8.GetBytes(apkConfig),
            });
            TreeWriter.SwapIn(temp, packageDir);
        }
        finally
        {
            TreeWriter.DeleteQuietly(temp);
        }
    }
}
