/*
 * Fetches one package over HTTP on a background thread that the caller polls. DownLoad validates
 * the name, then starts Worker, which runs Transfer and repeats it once after an exception.
 * Transfer learns the length from GetLength, opens the part file and lets ReadRange append the
 * missing bytes. Both threads share the flags, lengths and progress, so these go through Volatile
 * or Interlocked. A failure reaches the log, not the caller, who sees isDone stay false.
 */
using System.Net;
using Marlo.Core;
using Marlo.Engine;

namespace Marlo.Resource;

/// <summary>
/// Downloads one large file (the app package) on a worker into a part file beside the target, resuming
/// from the part file's length, and renames it to the final name once complete. Stopping is cooperative:
/// the worker checks the stop flag between blocks and a stop also cancels the read under way.
/// </summary>
public class HttpDownload
{
    /// <summary>
    /// Limits in milliseconds: this one bounds a single read, TimeOutWait the wait for response
    /// headers.
    /// </summary>
    public const int ReadWriteTimeOut = 2000;
    public const int TimeOutWait = 5000;
    public const string PartSuffix = ".temp";
    private const int BlockSize = 1024;

    public readonly string savePath;
    public readonly string url;
    public readonly string fileName;

    /// <summary>
    /// Flags are ints, 0 or 1, because the caller and the worker both write them.
    /// </summary>
    private int m_isDone;
    private int m_isStop;
    private long m_totalLength;
    private long m_fileLength;
    /// <summary>
    /// Holds the float's bit pattern as an int; the progress property converts it both ways.
    /// </summary>
    private int m_progressBits;
    private Thread? m_thread;
    /// <summary>
    /// Keeps the latest worker reachable for Join after DestroyThread has cleared m_thread.
    /// </summary>
    private Thread? m_lastThread;
    private CancellationTokenSource? m_cancel;

    public HttpDownload(string url, string savePath, string fileName)
    {
        this.url = url;
        this.savePath = savePath;
        this.fileName = fileName;
    }

    public bool isDone => Volatile.Read(ref m_isDone) != 0;

    public bool isStop => Volatile.Read(ref m_isStop) != 0;

    public float progress
    {
        get => BitConverter.Int32BitsToSingle(Volatile.Read(ref m_progressBits));
        private set => Volatile.Write(ref m_progressBits, BitConverter.SingleToInt32Bits(value));
    }

    /// <summary>
    /// Interlocked keeps a 64-bit read whole on a 32-bit process while the worker writes.
    /// </summary>
    public long totalLength => Interlocked.Read(ref m_totalLength);

    public long fileLength => Interlocked.Read(ref m_fileLength);

    private string finalPath => savePath + "/" + fileName;

    private string partPath => finalPath + PartSuffix;

    public void DownLoad()
    {
        Volatile.Write(ref m_isDone, 0);
        Volatile.Write(ref m_isStop, 0);
        // The name must be a single, non-empty path segment. A refused one starts no worker and
        // leaves isDone and isStop false.
        if (!PathGuard.CheckConfined(fileName, "app package") || fileName.Contains('/') || fileName.Length == 0)
        {
            return;
        }
        // The worker gives a file its final name after its length has matched, so one that exists
        // counts as done without a request.
        if (File.Exists(finalPath))
        {
            Volatile.Write(ref m_isDone, 1);
            progress = 1f;
            return;
        }
        // Two workers would write the same part file, so a live one is left to carry on.
        if (m_thread != null && m_thread.IsAlive)
        {
            return;
        }
        var cancel = new CancellationTokenSource();
        m_cancel = cancel;
        m_thread = new Thread(() => Worker(cancel.Token)) { IsBackground = true, Name = "HttpDownload" };
        m_lastThread = m_thread;
        m_thread.Start();
    }

    public void Pause()
    {
        // The flag goes up before the cancel, so a read that the cancel breaks finds isStop set
        // and ends quietly instead of counting as a timeout.
        Volatile.Write(ref m_isStop, 1);
        CancelCurrent();
    }

    /// <summary>Stops the worker at its next check and forgets it; the part file stays for a later resume.</summary>
    public void DestroyThread()
    {
        Pause();
        m_thread = null;
    }

    /// <summary>The content length a HEAD request reports, or -1.</summary>
    public static long GetLength(string url)
    {
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Head, url);
            using var timeout = new CancellationTokenSource(TimeOutWait);
            using var response = HttpPolicy.Transfers.Send(request, HttpCompletionOption.ResponseHeadersRead, timeout.Token);
            if (!response.IsSuccessStatusCode)
            {
                return -1;
            }
            // A reply without a content length gives -1 as a failed request does, so Transfer asks
            // again.
            return response.Content.Headers.ContentLength ?? -1;
        }
        catch (Exception)
        {
            return -1;
        }
    }

    /// <summary>Waits for the worker to end; for tests and for shutting down.</summary>
    public bool Join(TimeSpan timeout) => m_lastThread == null || m_lastThread.Join(timeout);

    private void CancelCurrent()
    {
        try
        {
            m_cancel?.Cancel();
        }
        catch (ObjectDisposedException)
        {
        }
    }

    private void Worker(CancellationToken cancel)
    {
        try
        {
            Transfer(cancel);
        }
        catch (Exception e) when (!isDone)
        {
            // An exception caused by a stop needs neither a retry nor a log entry.
            if (isStop)
            {
                return;
            }
            Log.Warning("HttpDownload: " + e.Message + ", trying once more");
            Thread.Sleep(500);
            try
            {
                // The second run measures the part file afresh, so it resumes after the bytes the
                // first one wrote.
                Transfer(cancel);
            }
            catch (Exception again)
            {
                Log.Error("HttpDownload failed: " + again.Message);
            }
        }
    }

    private void Transfer(CancellationToken cancel)
    {
        long length;
        // Without a length neither resuming nor completion can be judged, so this asks again a
        // second after each failure, until an answer or a stop.
        while (true)
        {
            if (isStop)
            {
                return;
            }
            Directory.CreateDirectory(savePath);
            length = GetLength(url);
            if (length != -1)
            {
                break;
            }
            Thread.Sleep(1000);
        }
        Interlocked.Exchange(ref m_totalLength, length);
        // OpenOrCreate keeps the bytes of an earlier run. For a length of 1000, a part of 400
        // resumes at 400, one of 1000 needs no request, and one of 1200 is emptied.
        using (var part = new FileStream(partPath, FileMode.OpenOrCreate, FileAccess.Write, FileShare.Read))
        {
            // A part file longer than the package means the package changed on the server: start again.
            if (part.Length > length)
            {
                part.SetLength(0);
            }
            Interlocked.Exchange(ref m_fileLength, part.Length);
            if (part.Length < length)
            {
                part.Seek(0, SeekOrigin.End);
                ReadRange(part, length, cancel);
            }
            else
            {
                progress = 1f;
            }
            // The bytes go to disk before the rename, so that the final name does not appear ahead
            // of its content.
            part.Flush(flushToDisk: true);
        }
        // The exact count decides, since progress can round up: at 99,999,999 of 100,000,000 bytes
        // the float is already 1. After a stop or a body that ended early the part file stays for
        // the next DownLoad.
        if (progress >= 1f && fileLength == length)
        {
            File.Move(partPath, finalPath, overwrite: true);
            Volatile.Write(ref m_isDone, 1);
        }
    }

    private void ReadRange(FileStream part, long length, CancellationToken cancel)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, url);
        // Asks for everything from the part file's length on; from an empty part that is the whole
        // file.
        request.Headers.Range = new System.Net.Http.Headers.RangeHeaderValue(part.Length, null);
        using var headers = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        headers.CancelAfter(TimeOutWait);
        using var response = HttpPolicy.Transfers.Send(request, HttpCompletionOption.ResponseHeadersRead, headers.Token);
        if (response.StatusCode != HttpStatusCode.PartialContent && part.Length > 0)
        {
            // The server ignored the range: what comes is the whole file.
            part.SetLength(0);
            // The read loop counts by this field, so it must return to 0 together with the file.
            Interlocked.Exchange(ref m_fileLength, 0);
        }
        response.EnsureSuccessStatusCode();
        using var stream = response.Content.ReadAsStream(cancel);
        var block = new byte[BlockSize];
        while (fileLength < length && !isStop)
        {
            // Each block gets its own time limit, so a slow transfer may last long but a silence
            // of 2 seconds ends it. That cancellation passes the isStop filter and reaches Worker
            // as a failure.
            using var readTimeout = CancellationTokenSource.CreateLinkedTokenSource(cancel);
            readTimeout.CancelAfter(ReadWriteTimeOut);
            int read;
            try
            {
                read = stream.ReadAsync(block, readTimeout.Token).AsTask().GetAwaiter().GetResult();
            }
            catch (OperationCanceledException) when (isStop)
            {
                break;
            }
            if (read <= 0)
            {
                break;
            }
            part.Write(block, 0, read);
            var now = Interlocked.Add(ref m_fileLength, read);
            progress = (float)now / length;
        }
    }
}
