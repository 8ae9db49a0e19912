using Marlo.Engine;

namespace Marlo.Player;

/// <summary>
/// Keeps the embedded content network from answering file downloads until <see cref="Release"/>: a tour's
/// picture of the update then shows the download under way, however fast the network and the machine are.
/// A download is a file under "/cdn/" asked for by its MD5 ("uipb/update?bf648be7..."), as the update, the
/// on-demand bundles and the background download ask; the update's checks ask for the version and the
/// asset lists with a time stamp, so they pass and the update reaches its download.
/// </summary>
public sealed class DownloadHold
{
    private readonly TaskCompletionSource _released = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private int _held;

    /// <summary>Downloads that arrived before the release (each waited for it).</summary>
    public int Held => Volatile.Read(ref _held);

    public bool IsReleased => _released.Task.IsCompleted;

    /// <summary>Downloads waiting now: those held while the hold lasts, none after.</summary>
    public int Waiting => IsReleased ? 0 : Held;

    /// <summary>The services' hook (<see cref="DevServices.DevServicesOptions.BeforeRequest"/>): what a request waits for.</summary>
    public Task BeforeRequest(string pathAndQuery)
    {
        if (IsReleased || !IsDownload(pathAndQuery))
        {
            return Task.CompletedTask;
        }
        if (Interlocked.Increment(ref _held) == 1)
        {
            Log.Info("player: the content network holds the downloads until the tour releases them, from " + pathAndQuery);
        }
        // Released in between: the task has completed and the request goes on at once.
        return _released.Task;
    }

    /// <summary>Lets the held downloads go on and every later one through; once is enough, more do nothing.</summary>
    public void Release()
    {
        if (_released.TrySetResult())
        {
            Log.Info($"player: the content network lets {Held} held downloads go on");
        }
    }

    /// <summary>A content-network file asked for by its MD5: 32 hexadecimal digits after the "?".</summary>
    internal static bool IsDownload(string pathAndQuery)
    {
        var question = pathAndQuery.IndexOf('?');
        if (!pathAndQuery.StartsWith("/cdn/", StringComparison.Ordinal) || question < 0)
        {
            return false;
        }
        var query = pathAndQuery.AsSpan(question + 1);
        return query.Length == 32 && !query.ContainsAnyExcept("0123456789abcdefABCDEF");
    }
}
