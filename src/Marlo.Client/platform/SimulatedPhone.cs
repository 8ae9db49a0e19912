using System.Collections.Concurrent;
using Marlo.Engine;

namespace Marlo.Core;

/// <summary>
/// The device simulator's native side: answers the plug-in calls from a device profile, reports the real
/// free space of the drive that holds the data folder unless the profile says otherwise, and records the
/// package installs it is asked for (and reports them installed). Its SDK and voice recorder answer
/// on their receiver objects, as the phone's plug-ins do.
/// </summary>
public sealed class SimulatedPhone : INativePlugin
{
    private readonly ConcurrentQueue<string> m_calls = new();
    private readonly ConcurrentQueue<string> m_returnCalls = new();
    private readonly ConcurrentQueue<AndroidIntent> m_installs = new();

    public SimulatedPhone(DeviceProfile? profile = null, Func<double>? recorderClock = null)
    {
        Profile = profile ?? new DeviceProfile();
        Sdk = new SimulatedSdk(Profile);
        Recorder = new SimulatedRecorder(recorderClock);
    }

    public DeviceProfile Profile { get; }

    public SimulatedSdk Sdk { get; }

    public SimulatedRecorder Recorder { get; }

    /// <summary>Every call without a result, as "method(arg)" ("method" without an argument), in order.</summary>
    public IReadOnlyList<string> Calls => m_calls.ToArray();

    /// <summary>Every call with a result, in the same form.</summary>
    public IReadOnlyList<string> ReturnCalls => m_returnCalls.ToArray();

    /// <summary>The package installs handed to the system, in order.</summary>
    public IReadOnlyList<AndroidIntent> Installs => m_installs.ToArray();

    public void Call(string method, string arg)
    {
        ArgumentNullException.ThrowIfNull(method);
        m_calls.Enqueue(method + "(" + arg + ")");
        if (SimulatedRecorder.IsRecorderMethod(method))
        {
            Recorder.Call(method, arg);
        }
        else
        {
            Sdk.Call(method, arg);
        }
    }

    public void Call(string method)
    {
        ArgumentNullException.ThrowIfNull(method);
        m_calls.Enqueue(method);
        if (SimulatedRecorder.IsRecorderMethod(method))
        {
            Recorder.Call(method, null);
        }
    }

    public string CallWithReturn(string method)
    {
        ArgumentNullException.ThrowIfNull(method);
        m_returnCalls.Enqueue(method);
        return Answer(method, null);
    }

    public string CallWithReturn(string method, string arg)
    {
        ArgumentNullException.ThrowIfNull(method);
        m_returnCalls.Enqueue(method + "(" + arg + ")");
        return Answer(method, arg);
    }

    private string Answer(string method, string? arg) => method switch
    {
        _ when SimulatedRecorder.IsRecorderMethod(method) => Recorder.Call(method, arg),
        InfoConfig.getSdkInfo => Profile.strChannelInfo,
        InfoConfig.GetFreeDiskSpace => FreeSpace(arg ?? string.Empty),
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
