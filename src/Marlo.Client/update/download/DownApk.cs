/*
 * Downloads an Android package into a cache folder under the persistent data path and asks the
 * system to install it. Begin sets fullPath and starts the transfer; progress, sizes and IsDone
 * can then be polled, and OnDownloadEnd hands fullPath to InstallApk, so Begin has to come first.
 * The getters, PauseDown and DestroyDown work on the shared http field and accept null there.
 */
using Marlo.Core;
using Marlo.Engine;

namespace Marlo.Resource;

/// <summary>
/// The in-app download of a new Android package and its hand-over to the package installer. One per host;
/// the host's teardown ends a download still running.
/// </summary>
public class DownApk : IDisposable
{
    public const string CacheFolder = UpdateFileDef.packageCacheFolder;
    public const string PackageMimeType = "application/vnd.android.package-archive";
    public const string InstallerPackage = "com.android.packageinstaller";
    public const string InstallerActivity = "com.android.packageinstaller.PackageInstallerActivity";

    private static readonly HostSlot<DownApk?> _instanceSlot = new();
    private static DownApk? _instance { get => _instanceSlot.Value; set => _instanceSlot.Value = value; }

    public HttpDownload? http;
    public string fullPath = string.Empty;

    public static DownApk Instance => _instance ??= new DownApk();

    public string savePath => AppInfo.PersistentDataPath + CacheFolder;

    public void Begin(string url, string fileName)
    {
        fullPath = string.Format("{0}/{1}", savePath, fileName);
        // An existing transfer is reused with the url and name it was created with, until
        // DestroyDown clears the field.
        http ??= new HttpDownload(url, savePath, fileName);
        http.DownLoad();
    }

    public float GetProgress() => http?.progress ?? 0f;

    public long GetCurFileSize() => http?.fileLength ?? 0;

    public long GetTotalFileSize() => http?.totalLength ?? 0;

    /// <summary>
    /// False before Begin and again after DestroyDown, not just while bytes are arriving.
    /// </summary>
    public bool IsDone => http != null && http.isDone;

    public void PauseDown() => http?.Pause();

    public void DestroyDown()
    {
        http?.DestroyThread();
        http = null;
    }

    public void OnDownloadEnd()
    {
        // False means the first attempt threw; the retry's result is dropped, so a second failure
        // shows only in the log.
        if (!InstallApk(fullPath, false))
        {
            InstallApk(fullPath, true);
        }
    }

    /// <summary>The first attempt addresses the system installer directly; the retry lets the system choose.</summary>
    public bool InstallApk(string path, bool bReTry)
    {
        try
        {
            var intent = new AndroidIntent(AndroidIntent.ACTION_VIEW);
            intent.setDataAndType(AndroidIntent.UriFromFile(path), PackageMimeType);
            if (!bReTry)
            {
                intent.addFlags(AndroidIntent.FLAG_ACTIVITY_NEW_TASK);
                intent.setClassName(InstallerPackage, InstallerActivity);
            }
            // Thrown inside the try, so another platform gets a logged error and false, once for
            // each of the two attempts.
            if (AppInfo.Platform != DevicePlatform.Android)
            {
                throw new PlatformNotSupportedException("the Java bridge exists only on Android");
            }
            NativeBridge.currentActivity.StartActivity(intent);
            Log.Info("Install New Apk Ok");
            // Reached when the start request did not throw; it does not tell whether the package
            // was installed.
            return true;
        }
        catch (Exception e)
        {
            Log.Error("Error Install APK:" + e.Message + " -- " + e.StackTrace + "  bRetry=" + (bReTry ? "True" : "False"));
            return false;
        }
    }

    public void Dispose()
    {
        DestroyDown();
        GC.SuppressFinalize(this);
    }
}
