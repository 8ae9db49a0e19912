using System.Runtime.CompilerServices;
using Marlo.Core;
using Marlo.Engine;
using Marlo.SDK;

namespace Marlo.Resource;

/// <summary>
/// Asks for the storage permission once per installation and waits for the answer. The answer arrives
/// on the SDK receiver, which knows no instance of this, so the flag is class-wide (one per host).
/// </summary>
public class WaitforStoragePermisson : BasicWaitfor
{
    private static readonly HostSlot<StrongBox<int>> m_isNotCompleteSlot = new(() => new StrongBox<int>(1));

    public WaitforStoragePermisson()
        : base(false)
    {
        if (AppInfo.Store.GetInt(InfoConfig.hasRequestStorge) != 0)
        {
            OnLoadEnd();
            return;
        }
        // An answer left over from an earlier request must not end this wait; one that comes back
        // inside the call (a build without the SDK answers at once) still does.
        Volatile.Write(ref m_isNotCompleteSlot.Value.Value, 1);
        SDKInterface.Instance.SDKCall(InfoConfig.requestStoragePermission, null);
        AppInfo.Store.SetInt(InfoConfig.hasRequestStorge, 1);
        AppInfo.Store.Save();
    }

    /// <summary>True until the permission answer came or the wait was ended.</summary>
    public static bool isNotComplete => Volatile.Read(ref m_isNotCompleteSlot.Value.Value) != 0;

    public override bool keepWaiting => isNotComplete;

    public static void OnPermissionAnswered() => Volatile.Write(ref m_isNotCompleteSlot.Value.Value, 0);

    public void OnLoadEnd() => OnPermissionAnswered();
}
