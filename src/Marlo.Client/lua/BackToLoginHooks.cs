using Marlo.Resource;

namespace Marlo.Core;

/// <summary>
/// The steps of the return to the login screen that belong to subsystems built elsewhere; each sets its
/// own when it exists. Unset steps are skipped, and without a content update the new host starts at once.
/// </summary>
public static class BackToLoginHooks
{
    /// <summary>The silent background download stops.</summary>
    public static Action? StopSilentDown = StopSilentDownload;

    /// <summary>Runs the update controller's load sequence again and calls back when it has finished.</summary>
    public static Action<UpdateFinishCallback>? RunContentUpdate = RunUpdateAgain;

    /// <summary>The silent download's own stop (the default of <see cref="StopSilentDown"/>).</summary>
    public static void StopSilentDownload() => SilentDownManager.Instance.StopSilentDown();

    /// <summary>The update controller's own load sequence (the default of <see cref="RunContentUpdate"/>).</summary>
    public static void RunUpdateAgain(UpdateFinishCallback done)
    {
        var manager = UpdateManager.Instance;
        manager.StartTask(manager.Load(done));
    }
}
