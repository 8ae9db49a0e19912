namespace Marlo.Core;

/// <summary>
/// How the scripts' silent-download requests reach the background downloader; it sets these when it
/// exists. Unset, a request is logged and dropped, since a build without background downloads has
/// nothing to start.
/// </summary>
public static class SilentDownCalls
{
    public static Action<bool>? Start;

    public static Action? Stop;

    public static Action<string[]>? DownFile;
}
