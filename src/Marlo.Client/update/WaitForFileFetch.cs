using Marlo.Core;

namespace Marlo.Resource;

/// <summary>
/// One file of the download engine, fetched, checked and written on a worker: the GET of its URL, the MD5
/// of the bytes against the listed one, the zlib decompression when flagged, and the atomic write into the
/// data folder. Doing the steps in one job keeps a file to one frame of latency on the main thread, so the
/// download rate does not follow the frame rate.
/// </summary>
public class WaitForFileFetch : BasicWaitfor
{
    private static readonly HttpClient s_client = new(new SocketsHttpHandler
    {
        MaxConnectionsPerServer = 64,
        PooledConnectionIdleTimeout = TimeSpan.FromSeconds(30),
    })
    {
        Timeout = TimeSpan.FromSeconds(100),
    };

    private readonly Func<(UpdateFileInfo, WaitForFileFetch)?>? m_takeNext;

    /// <param name="takeNext">Asked on the worker once this file is done, for the next file to start at once.</param>
    public WaitForFileFetch(string url, string path, string? listedMd5, bool mustMatch, bool isZip,
        Func<(UpdateFileInfo, WaitForFileFetch)?>? takeNext = null)
        : base(true)
    {
        m_takeNext = takeNext;
        StartWorker("WaitForFileFetch", () => Run(url, path, listedMd5, mustMatch, isZip));
    }

    /// <summary>The file started by this job's worker when it was done, if any; set before the job ends.</summary>
    public (UpdateFileInfo entry, WaitForFileFetch job)? next { get; private set; }

    public override bool keepWaiting => notComplete;

    /// <summary>Bytes received from the network.</summary>
    public int receivedLength { get; private set; }

    /// <summary>The MD5 of the received bytes, or null when none came or it could not be computed.</summary>
    public string? md5 { get; private set; }

    /// <summary>Bytes written to the file; 0 when nothing was written.</summary>
    public int writtenLength { get; private set; }

    /// <summary>"0" success, "1" nothing received, "2:computed;listed" MD5 mismatch, "3, error" write failed, "5" not zlib.</summary>
    public string state { get; private set; } = "0";

    private void Run(string url, string path, string? listedMd5, bool mustMatch, bool isZip)
    {
        try
        {
            byte[] bytes;
            try
            {
                using var response = s_client.GetAsync(url, HttpCompletionOption.ResponseContentRead).GetAwaiter().GetResult();
                bytes = response.IsSuccessStatusCode ? response.Content.ReadAsByteArrayAsync().GetAwaiter().GetResult() : Array.Empty<byte>();
                if (!response.IsSuccessStatusCode)
                {
                    error = "HTTP " + (int)response.StatusCode;
                }
            }
            catch (Exception e) when (e is HttpRequestException or IOException or TaskCanceledException or OperationCanceledException)
            {
                bytes = Array.Empty<byte>();
                error = e.Message;
            }
            receivedLength = bytes.Length;
            if (bytes.Length == 0)
            {
                state = "1";
                return;
            }
            md5 = UpdateUtils.GetMD5(bytes);
            if (mustMatch && md5 != listedMd5)
            {
                state = "2:" + md5 + ";" + listedMd5;
                return;
            }
            if (isZip)
            {
                var plain = UpdateUtils.DeComPress(bytes);
                if (plain == null)
                {
                    state = "5";
                    return;
                }
                bytes = plain;
            }
            var failure = WaitForFileWrite.WriteJob(path, () => bytes, isRecord: false);
            if (failure != null)
            {
                state = "3, " + failure;
                return;
            }
            writtenLength = bytes.Length;
        }
        catch (Exception e)
        {
            state = "3, " + e;
        }
        finally
        {
            try
            {
                next = m_takeNext?.Invoke();
            }
            finally
            {
                notComplete = false;
            }
        }
    }
}
