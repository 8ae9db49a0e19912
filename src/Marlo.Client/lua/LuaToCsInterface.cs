using Marlo.Engine;
using Marlo.Resource;

namespace Marlo.Core;

/// <summary>
/// What the scripts ask of the host outside any single class; here the return to the login screen,
/// which a script requests and the host carries out at its next fixed step.
/// </summary>
public class LuaToCsInterface : Singleton<LuaToCsInterface>
{
    public bool isBackToLogin;

    /// <summary>Only records the request: the procedure closes the state the calling script runs in.</summary>
    public void BackToLogin() => isBackToLogin = true;

    public void StartSilentDown(bool isAlwayGetDownList) => Forward(SilentDownCalls.Start, "StartSilentDown")?.Invoke(isAlwayGetDownList);

    public void StopSilentDown() => Forward(SilentDownCalls.Stop, "StopSilentDown")?.Invoke();

    public void LoadFile(string[] files) => Forward(SilentDownCalls.DownFile, "LoadFile")?.Invoke(files);

    /// <summary>
    /// The return to the login screen. Called by a script, it runs once that script's call into the host
    /// has returned, since it closes the state the script runs in.
    /// </summary>
    public void OnBackToLogin()
    {
        if (LuaLoadManager.DeferWhileScriptsRun(OnBackToLogin, "the return to the login screen"))
        {
            return;
        }
        isBackToLogin = false;
        BackToLoginHooks.StopSilentDown?.Invoke();
        AppFacde.Instance.RemoveProxy(AppFacde.Lua);
        UIModelManager.Instance.DestroyAll(-1);
        GameModelPool.Instance.DestroyAll(-1);
        SoundManager.Instance.ClearSoundAndMusic(-1);
        ResourceManager.isForceUnLoad = true;
        ResourceManager.Instance.UnloadUnusedAssets();
        if (BackToLoginHooks.RunContentUpdate != null)
        {
            BackToLoginHooks.RunContentUpdate(OnUpdateFinish);
        }
        else
        {
            OnUpdateFinish();
        }
    }

    private static T? Forward<T>(T? call, string name) where T : Delegate
    {
        if (call == null)
        {
            Log.Warning("LuaToCsInterface." + name + ": no background download in this build");
        }
        return call;
    }

    private static void OnUpdateFinish()
    {
        Log.Info("OnUpdateFinish");
        AppFacde.Instance.RegisterProxy(new LuaProxy());
    }
}
