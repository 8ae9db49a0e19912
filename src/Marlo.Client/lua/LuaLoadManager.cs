using Marlo.Resource;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using Marlo.Engine;

namespace Marlo.Core;

/// <summary>
/// The script host on "LuaManager": owns the one state, runs "Main.lua", forwards start, pause, quit and
/// close to the scripts and carries out their return to the login screen. Made and ended only by the
/// "Lua" module.
/// </summary>
public class LuaLoadManager : Component
{
    public const string HostObjectName = "LuaManager";
    public const string MainScript = "Main.lua";

    private static readonly JsonSerializerOptions s_json = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private static readonly HostSlot<LuaLoadManager?> m_intStanceSlot = new();
    private static LuaLoadManager? m_intStance { get => m_intStanceSlot.Value; set => m_intStanceSlot.Value = value; }

    public LuaRuntime? m_luaState;
    public LuaFileLoader? m_loader;
    public LuaFramePump? m_loop;
    public float m_fltLastTime;
    private bool m_isClosing;

    public static LuaLoadManager? Instance => m_intStance;

    public static void New()
    {
        // The clipping and ordering components need the shaders before any script makes a screen.
        ShaderManager.Instance.Init(Create, true);
    }

    public static void Destroy()
    {
        var host = m_intStance;
        // A quit handler that asks for the close again must not start a second one inside the first.
        if (host == null || host.m_isClosing)
        {
            return;
        }
        host.m_isClosing = true;
        host.CallFunction("MainOnApplicationQuit");
        host.Close();
        Destroy(host);
        if (m_intStance == host)
        {
            m_intStance = null;
        }
    }

    /// <summary>
    /// True when <paramref name="action"/> must not run now because it would close the host's state under
    /// one of its own scripts: it is then put off until the outermost call into the state has returned.
    /// While the host is closing, such a request is dropped (the close under way ends the state anyway).
    /// </summary>
    internal static bool DeferWhileScriptsRun(Action action, string what)
    {
        var host = m_intStance;
        if (host == null)
        {
            return false;
        }
        if (host.m_isClosing)
        {
            Log.Warning("LuaLoadManager: " + what + " asked for while the script host is closing; ignored");
            return true;
        }
        if (host.m_luaState == null || !host.m_luaState.DeferWhileInCall(action))
        {
            return false;
        }
        Log.Info("LuaLoadManager: " + what + " asked for by a running script; it runs when the script's call has returned");
        return true;
    }

    public void CallFunction(string funcName)
    {
        using var function = GetFunction(funcName);
        function?.Call();
    }

    public void CallFunction(string funcName, object? parms)
    {
        using var function = GetFunction(funcName);
        function?.Invoke(parms);
    }

    public object?[] LazyCall(string funcName, params object?[] args)
    {
        using var function = GetFunction(funcName);
        return function?.Invoke(args) ?? Array.Empty<object?>();
    }

    public LuaFunctionRef? GetFunction(string funcName) => m_luaState?.GetFunction(funcName);

    public LuaTableRef? GetTable(string strName) => m_luaState?.GetTable(strName);

    public object?[]? DoFile(string filename) => m_luaState?.DoFile(filename);

    public void LuaGC() => m_luaState?.FullGc();

    public void Close()
    {
        CallFunction("MainOnDetroy");
        m_loader?.Dispose();
        m_loader = null;
        if (m_loop != null)
        {
            m_loop.Detach();
            Destroy(m_loop);
            m_loop = null;
        }
        if (m_luaState != null)
        {
            m_luaState.FullGc();
            m_luaState.Dispose();
            m_luaState = null;
        }
    }

    protected override void OnCreate()
    {
        m_loader = new LuaFileLoader();
        m_luaState = new LuaRuntime { TaskHost = this };
    }

    protected override void OnStart()
    {
        m_fltLastTime = GameTime.RealtimeSinceStartup;
        if (m_luaState == null)
        {
            return;
        }
        DoFile(MainScript);
        m_loop = SceneObject.AddComponent<LuaFramePump>();
        m_loop.Attach(m_luaState);
        var start = StartArgument(ResourcePath.strRequestListInfo, UpdateParmsData.intPackageVes);
        if (start != null)
        {
            CallFunction("MainStart", start);
        }
    }

    protected override void OnPause(bool paused)
    {
        var now = GameTime.RealtimeSinceStartup;
        using (var function = GetFunction("MainOnApplicationPause"))
        {
            function?.Call(paused, now - m_fltLastTime);
        }
        m_fltLastTime = now;
    }

    protected override void OnFixedStep()
    {
        // Here, outside any script call, because the procedure closes the state that asked for it.
        if (LuaToCsInterface.Instance.isBackToLogin)
        {
            LuaToCsInterface.Instance.OnBackToLogin();
        }
    }

    protected override void OnDestroyed()
    {
        if (m_luaState != null)
        {
            Close();
        }
        if (m_intStance == this)
        {
            m_intStance = null;
        }
    }

    /// <summary>The answer array with the package number appended, as JSON; null (logged) when the answer is no array.</summary>
    internal static string? StartArgument(string answer, int packageNumber)
    {
        try
        {
            if (JsonNode.Parse(answer) is not JsonArray array)
            {
                Log.Error("LuaLoadManager: the list server's answer is not a JSON array; MainStart not called");
                return null;
            }
            array.Add(packageNumber);
            return array.ToJsonString(s_json);
        }
        catch (JsonException e)
        {
            Log.Error("LuaLoadManager: the list server's answer is not JSON (" + e.Message + "); MainStart not called");
            return null;
        }
    }

    private static void Create()
    {
        var host = SceneObject.Find(HostObjectName);
        if (host == null)
        {
            Log.Error($"LuaLoadManager: the scene has no \"{HostObjectName}\" object");
            return;
        }
        if (host.GetComponent<LiveAndDontDestroy>() == null)
        {
            host.AddComponent<LiveAndDontDestroy>();
        }
        m_intStance = host.AddComponent<LuaLoadManager>();
    }
}
