using Marlo.Core;
using Marlo.Engine;
using Marlo.Resource;

namespace Marlo.SDK;

/// <summary>
/// The receiver of the SDK's answers on the kept object "VeldenSDK". The plug-in invokes its methods by
/// name; each one hands its text to the function of the same name in the scripts' table "SDKCallback".
/// </summary>
public class SDKCallback : Component
{
    private static readonly HostSlot<SDKCallback?> instanceSlot = new();
    private static SDKCallback? instance { get => instanceSlot.Value; set => instanceSlot.Value = value; }

    public static SDKCallback Instance
    {
        get
        {
            if (instance != null && !instance.IsDestroyed && !instance.SceneObject.IsDestroyed)
            {
                return instance;
            }
            var host = SceneObject.Find(InfoConfig.VeldenSDK) ?? new SceneObject(InfoConfig.VeldenSDK);
            instance = host.GetOrAddComponent<SDKCallback>();
            host.KeepAcrossScenes();
            return instance;
        }
    }

    protected override void OnFrame()
    {
        if (InputInfo.GetKeyDown(Key.Escape))
        {
            SDKInterface.Instance.SDKCall(InfoConfig.exit, null);
        }
    }

    public void Init()
    {
    }

    [NativeAnswer]
    public void ShowMsg(string? param)
    {
    }

    [NativeAnswer]
    public void LoginSus(string? param) => Call2Lua(InfoConfig.LoginSus, param);

    [NativeAnswer]
    public void LoginFail(string? param) => Call2Lua(InfoConfig.LoginFail, param);

    [NativeAnswer]
    public void InitSus(string? param) => Call2Lua(InfoConfig.InitSus, param);

    [NativeAnswer]
    public void InitFail(string? param) => Call2Lua(InfoConfig.InitFail, param);

    [NativeAnswer]
    public void LogOut(string? param) => Call2Lua(InfoConfig.LogOut, param);

    [NativeAnswer]
    public void LogOutFail(string? param) => Call2Lua(InfoConfig.LogOutFail, param);

    [NativeAnswer]
    public void PayBack(string? param) => Call2Lua(InfoConfig.PayBack, param);

    [NativeAnswer]
    public void ShowExitUI(string? param) => Call2Lua(InfoConfig.ShowExitUI, param);

    [NativeAnswer]
    public void FacebookShareBack(string? param) => Call2Lua(InfoConfig.FacebookShareBack, param);

    [NativeAnswer]
    public void FacebookFInGameBack(string? param) => Call2Lua(InfoConfig.FacebookFInGameBack, param);

    [NativeAnswer]
    public void FacebookInviteBack(string? param) => Call2Lua(InfoConfig.FacebookInviteBack, param);

    [NativeAnswer]
    public void FacebookCanInvateBack(string? param) => Call2Lua(InfoConfig.FacebookCanInvateBack, param);

    [NativeAnswer]
    public void LazyCallBack(string? param) => Call2Lua(InfoConfig.LazyCallBack, param);

    /// <summary>The permission answer only ends the wait for it; the scripts never see it.</summary>
    [NativeAnswer]
    public void OnGetStoragePermisson(string? param) => WaitforStoragePermisson.OnPermissionAnswered();

    public void Call2Lua(string name, string? parms) => SDK_Call2LuaB(name, parms ?? string.Empty);

    /// <summary>Hands one value of any kind to the script function; a missing host, table or function drops it.</summary>
    public void SDK_Call2LuaB(string name, object? obj)
    {
        using var function = ScriptCallbackTable.Function(CallMethodConfig.SDKCallback, name);
        function?.Call(obj);
    }
}
