using Marlo.Core;
using Marlo.Engine;
using Marlo.Resource;
using Marlo.SDK;

namespace Marlo.Client.Tests.Platform;

/// <summary>
/// A headless world on one platform with the simulated phone installed, the next-frame dispatcher the
/// phone answers through, and optionally a real script host whose callback tables record every call
/// into the global list "calls" as "name|argument".
/// </summary>
internal sealed class PlatformRig : IDisposable
{
    public const string RecordingTables = """
        calls = {}
        local function recorder(names)
            local t = {}
            for _, name in ipairs(names) do
                t[name] = function(a, b)
                    calls[#calls + 1] = name .. "|" .. tostring(a) .. (b ~= nil and ("|" .. #b) or "")
                end
            end
            return t
        end
        SDKCallback = recorder({ "LoginSus", "LoginFail", "InitSus", "InitFail", "LogOut", "LogOutFail",
            "PayBack", "ShowExitUI", "FacebookShareBack", "FacebookFInGameBack", "FacebookInviteBack",
            "FacebookCanInvateBack", "LazyCallBack", "OnGetStoragePermisson" })
        RecordCallback = recorder({ "OnStartRecording", "OnCancelRecording", "OnStopRecording", "OnPlayingRecord",
            "OnStopPlayRecord", "OnConvertOver", "ErrorEvent" })
        function RecordCallback.OnResToStringOver(name, bytes)
            calls[#calls + 1] = "OnResToStringOver|" .. name .. "|" .. #bytes .. "|" .. tostring(bytes == expected)
        end
        """;

    private readonly string _dataFolder;
    private readonly bool _ownsFolder;

    public PlatformRig(DevicePlatform platform, bool useSdk = false, string? dataFolder = null, DeviceProfile? profile = null)
    {
        _ownsFolder = dataFolder == null;
        _dataFolder = dataFolder ?? Path.Combine(Path.GetTempPath(), "marlo-platform-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dataFolder);
        // The sample package carries the shader bundle the script host waits for.
        Host = new HeadlessHost(new HeadlessHostOptions { Platform = platform, DataFolder = _dataFolder, PackagedDataFolder = Resource.ResourceFixture.SamplePackage });
        new SceneObject("Dispatcher").AddComponent<ActionMono>();
        Phone = new SimulatedPhone(profile);
        NativeBridge.plugin = Phone;
        UpdateParmsData.isUseSDK = useSdk;
        PlatformIterface.Reset();
        SDKInterface.Reset();
        RecordInterface.Reset();
        WaitforStoragePermisson.OnPermissionAnswered();
    }

    public HeadlessHost Host { get; }

    public SimulatedPhone Phone { get; }

    public string DataFolder => _dataFolder;

    /// <summary>Starts the script host with the recording tables and <paramref name="extra"/> as its main script.</summary>
    public LuaLoadManager StartScripts(string extra = "")
    {
        ResourcePath.strRequestListInfo = Lua.SampleGameTests.ListAnswer("127.0.0.1:1");
        var folder = Path.Combine(AppInfo.PersistentDataPath, LuaFileLoader.LuaFolder);
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "Main"), RecordingTables + "\n" + extra);
        new SceneObject(LuaLoadManager.HostObjectName);
        // The script host waits for the shader bundle; the managers answer that at once here.
        Resource.ResourceFixture.PreloadShaders(Host);
        LuaLoadManager.New();
        Host.Step();
        return LuaLoadManager.Instance ?? throw new InvalidOperationException("no script host");
    }

    /// <summary>What the scripts' callback tables were called with, in order.</summary>
    public List<string> ScriptCalls()
    {
        using var calls = LuaLoadManager.Instance?.GetTable("calls");
        return Enumerable.Range(1, calls?.Length ?? 0).Select(i => (string)calls![i]!).ToList();
    }

    public bool HasFault() => Host.Logs.Any(l => l.Type is LogType.Error or LogType.Exception);

    public void Dispose()
    {
        LuaLoadManager.Destroy();
        NativeBridge.plugin = null;
        UpdateParmsData.isUseSDK = false;
        PlatformIterface.Reset();
        SDKInterface.Reset();
        RecordInterface.Reset();
        Host.Dispose();
        if (_ownsFolder)
        {
            try
            {
                Directory.Delete(_dataFolder, true);
            }
            catch (IOException)
            {
            }
        }
    }
}
