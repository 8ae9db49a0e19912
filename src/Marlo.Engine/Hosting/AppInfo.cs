/*
 * Forwards each static call to the AppState of the world current at that moment, so the same
 * member can answer differently once another world is entered.
 */
namespace Marlo.Engine;

/// <summary>The current world's application facts.</summary>
public static class AppInfo
{
    /// <summary>
    /// Shared by callers with no current world; what they set, such as Reachability or a quit
    /// request, stays here and reaches no world entered later.
    /// </summary>
    private static readonly AppState Fallback = new();

    /// <summary>
    /// Looked up on each use, since GameLoop.RunFrame makes its world current only while the frame
    /// runs.
    /// </summary>
    private static AppState State => World.Current?.App ?? Fallback;

    public static DevicePlatform Platform => State.Platform;
    public static string PersistentDataPath => State.PersistentDataPath;
    public static string PackagedDataPath => State.PackagedDataPath;
    public static string Version => State.Version;
    public static string DeviceUniqueIdentifier => State.DeviceUniqueIdentifier;
    public static bool IsPaused => State.IsPaused;
    public static KeyValueStore Store => State.Store;

    /// <summary>Starts opening the store on a worker (see <see cref="AppState.PrepareStore"/>).</summary>
    public static void PrepareStore() => State.PrepareStore();

    /// <summary>See <see cref="AppState.StoreFileWasAbsent"/>.</summary>
    public static bool StoreFileWasAbsent => State.StoreFileWasAbsent;

    public static bool IsMobile => State.Platform is DevicePlatform.Android or DevicePlatform.IPhone;

    public static NetworkReachability Reachability
    {
        get => State.Reachability;
        set => State.Reachability = value;
    }

    public static string Clipboard
    {
        get => State.Clipboard;
        set => State.Clipboard = value;
    }

    /// <summary>
    /// Only sets QuitRequested; the call returns and the caller runs on.
    /// </summary>
    public static void Quit() => State.RequestQuit();

    public static void OpenUrl(string url) => State.OpenUrl(url);
}
