using Marlo.Resource;
using Marlo.Engine;

namespace Marlo.Core;

/// <summary>
/// The steps of the return to the login screen that belong to subsystems built elsewhere; each sets its
/// own when it exists. Unset steps are skipped, and without a content update the new host starts at once.
/// </summary>
public static class BackToLoginHooks
{
    /// <summary>The silent background download stops.</summary>
    private static readonly HostSlot<Action?> StopSilentDownSlot = new(() => StopSilentDownload, inherited: true);
    public static Action? StopSilentDown { get => StopSilentDownSlot.Value; set => StopSilentDownSlot.Value = value; }

    /// <summary>Runs the update controller's load sequence again and calls back when it has finished.</summary>
    private static readonly HostSlot<Action<UpdateFinishCallback>?> RunContentUpdateSlot = new(() => RunUpdateAgain, inherited: true);
    public static Action<UpdateFinishCallback>? RunContentUpdate { get => RunContentUpdateSlot.Value; set => RunContentUpdateSlot.Value = value; }

    /// <summary>The silent download's own stop (the default of <see cref="StopSilentDown"/>).</summary>
    public static void StopSilentDownload() => SilentDownManager.Instance.StopSilentDown();

    /// <summary>The update controller's own load sequence (the default of <see cref="RunContentUpdate"/>).</summary>
    public static void RunUpdateAgain(UpdateFinishCallback done)
    {
        var manager = UpdateManager.Instance;
        manager.StartTask(manager.Load(done));
    }
}
