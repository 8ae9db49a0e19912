namespace Marlo.Engine;

/// <summary>
/// Named moments the game wants a picture of ("update", "first-game-screen"); the window backend saves
/// each as a PNG when it has somewhere to put them, and headless runs ignore them.
/// </summary>
public static class ScreenCapture
{
    private static readonly HostSlot<Queue<string>> PendingSlot = new(() => new());
    private static Queue<string> Pending => PendingSlot.Value;

    public static void Request(string moment)
    {
        lock (Pending)
        {
            Pending.Enqueue(moment);
        }
    }

    /// <summary>
    /// Asks the current world's window for a PNG of the next frame it draws at <paramref name="path"/>;
    /// <paramref name="done"/> is called on the main thread, before a later frame, with whether it was
    /// saved. False (nothing asked, <paramref name="done"/> never called) when nothing draws the world.
    /// </summary>
    public static bool RequestFile(string path, Action<bool>? done = null) => World.Current?.Screen.RequestCapture(path, done) ?? false;

    /// <summary>Takes the moments requested since the last call.</summary>
    public static bool TryTake(out string moment)
    {
        lock (Pending)
        {
            return Pending.TryDequeue(out moment!);
        }
    }
}
