namespace Marlo.Engine;

/// <summary>
/// Named moments the game wants a picture of ("update", "first-game-screen"); the window backend saves
/// each as a PNG when it has somewhere to put them, and headless runs ignore them.
/// </summary>
public static class ScreenCapture
{
    private static readonly Queue<string> Pending = new();

    public static void Request(string moment)
    {
        lock (Pending)
        {
            Pending.Enqueue(moment);
        }
    }

    /// <summary>Takes the moments requested since the last call.</summary>
    public static bool TryTake(out string moment)
    {
        lock (Pending)
        {
            return Pending.TryDequeue(out moment!);
        }
    }
}
