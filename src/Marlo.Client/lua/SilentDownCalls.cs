using Marlo.Resource;
using Marlo.Engine;

namespace Marlo.Core;

/// <summary>
/// How the scripts' silent-download requests reach the background downloader (replaceable in tests).
/// Unset, a request is logged and dropped.
/// </summary>
public static class SilentDownCalls
{
    private static readonly HostSlot<Action<bool>?> StartSlot = new(() => always => SilentDownManager.Instance.StartSilentDown(always), inherited: true);
    public static Action<bool>? Start { get => StartSlot.Value; set => StartSlot.Value = value; }

    private static readonly HostSlot<Action?> StopSlot = new(() => () => SilentDownManager.Instance.StopSilentDown(), inherited: true);
    public static Action? Stop { get => StopSlot.Value; set => StopSlot.Value = value; }

    private static readonly HostSlot<Action<string[]>?> DownFileSlot = new(() => files => SilentDownManager.Instance.DownFile(files), inherited: true);
    public static Action<string[]>? DownFile { get => DownFileSlot.Value; set => DownFileSlot.Value = value; }
}
