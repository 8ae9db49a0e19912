using Marlo.Resource;

namespace Marlo.Core;

/// <summary>
/// How the scripts' silent-download requests reach the background downloader (replaceable in tests).
/// Unset, a request is logged and dropped.
/// </summary>
public static class SilentDownCalls
{
    public static Action<bool>? Start = always => SilentDownManager.Instance.StartSilentDown(always);

    public static Action? Stop = () => SilentDownManager.Instance.StopSilentDown();

    public static Action<string[]>? DownFile = files => SilentDownManager.Instance.DownFile(files);
}
