using Marlo.Engine;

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

    public void OnBackToLogin()
    {
        isBackToLogin = false;
        BackToLoginHooks.StopSilentDown?.Invoke();
        AppFacde.Instance.RemoveProxy(AppFacde.Lua);
        BackToLoginHooks.DestroyAllScreens?.Invoke();
        BackToLoginHooks.DestroyPooledModelsAndSounds?.Invoke();
        BackToLoginHooks.ForceUnloadUnusedAssets?.Invoke();
        if (BackToLoginHooks.RunContentUpdate != null)
        {
            BackToLoginHooks.RunContentUpdate(OnUpdateFinish);
        }
        else
        {
            OnUpdateFinish();
        }
    }

    private static void OnUpdateFinish()
    {
        Log.Info("OnUpdateFinish");
        AppFacde.Instance.RegisterProxy(new LuaProxy());
    }
}
