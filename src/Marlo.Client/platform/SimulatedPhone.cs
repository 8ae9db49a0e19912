using System.Collections.Concurrent;
using Marlo.Engine;

namespace Marlo.Core;

/// <summary>
/// The device simulator's native side: answers the plug-in calls from a device profile, reports the real
/// free space of the drive that holds the data folder unless the profile says otherwise, and records the
/// package installs it is asked for (and reports them installed).
/// </summary>
public sealed class SimulatedPhone : INativePlugin
{
    private readonly ConcurrentQueue<string> m_calls = new();
    private readonly ConcurrentQueue<AndroidIntent> m_installs = new();

    public SimulatedPhone(DeviceProfile? profile = null) => Profile = profile ?? new DeviceProfile();

    public DeviceProfile Profile { get; }

    /// <summary>Every call without an answer, as "method(arg)", in order.</summary>
    public IReadOnlyList<string> Calls => m_calls.ToArray();

    /// <summary>The package installs handed to the system, in order.</summary>
    public IReadOnlyList<AndroidIntent> Installs => m_installs.ToArray();

    public void Call(string method, string arg) => m_calls.Enqueue(method + "(" + arg + ")");

    public string CallWithReturn(string method, string arg) => method switch
    {
        InfoConfig.getSdkInfo => Profile.strChannelInfo,
        InfoConfig.GetFreeDiskSpace => FreeSpace(arg),
        InfoConfig.getKeyboardHeight => "{\"height\":" + Profile.intKeyboardHeight + "}",
        InfoConfig.getUUID => Profile.strUUID ?? AppInfo.DeviceUniqueIdentifier,
        InfoConfig.getAppConfig => Profile.strAppConfig,
        InfoConfig.getTextFromClipboard => AppInfo.Clipboard,
        _ => string.Empty,
    };

    public void StartActivity(AndroidIntent intent)
    {
        if (intent.strClassName != null && Profile.isExplicitInstallerMissing)
        {
            throw new InvalidOperationException("Unable to find explicit activity class " + intent.strClassName);
        }
        m_installs.Enqueue(intent);
        Log.Info("package installer: installed " + intent.strDataUri);
    }

    private string FreeSpace(string dataPath)
    {
        if (Profile.strFreeDiskSpaceText != null)
        {
            return Profile.strFreeDiskSpaceText;
        }
        if (Profile.lgFreeDiskSpaceMb is { } mb)
        {
            return mb.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        try
        {
            var root = Path.GetPathRoot(Path.GetFullPath(dataPath)) ?? "/";
            // The drive that really holds the folder: the longest mount point that contains it.
            var drive = DriveInfo.GetDrives()
                .Where(d => d.IsReady && Path.GetFullPath(dataPath).StartsWith(d.RootDirectory.FullName, StringComparison.Ordinal))
                .OrderByDescending(d => d.RootDirectory.FullName.Length)
                .FirstOrDefault() ?? new DriveInfo(root);
            return (drive.AvailableFreeSpace / 1048576).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return string.Empty;
        }
    }
}
