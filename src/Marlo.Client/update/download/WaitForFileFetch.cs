using System.Buffers;
using System.Security.Cryptography;
using Marlo.Core;
using Marlo.Engine;

namespace Marlo.Resource;

/// <summary>
/// One file of the download engine, fetched, checked and written on a worker: the GET of its URL, the MD5
/// of the bytes against the listed one, the zlib decompression when flagged, and the atomic write into the
/// data folder. Doing the steps in one job keeps a file to one frame of latency on the main thread, so the
/// download rate does not follow the frame rate.
/// </summary>
public class WaitForFileFetch : BasicWaitfor
{
    /// <summary>How long a server may take to start answering a file.</summary>
    public static readonly TimeSpan AnswerTimeout = TimeSpan.FromSeconds(100);

    private readonly Func<(UpdateFileInfo, WaitForFileFetch?)?>? m_takeNext;

    private readonly FileDurability m_durability;
    private readonly Action<long>? m_onReceived;
    private long m_reported;

    /// <summary>The bytes this transfer has told its progress callback of; the owner takes them back when it records the file.</summary>
    public long lgReported => Interlocked.Read(ref m_reported);

    /// <summary>Stands in a mismatch state's MD5 for a body stopped when it passed its listed size.</summary>
    public const string OverSizePrefix = "over ";

    /// <summary>What a fetch's state code ("4": a name never fetched) means, for a person reading the log.</summary>
    internal static string FailureReason(string state, string? error) => state switch
    {
        _ when state.StartsWith("1", StringComparison.Ordinal) => error is { Length: > 0 } ? error : "nothing received",
        _ when state.StartsWith("2:" + OverSizePrefix, StringComparison.Ordinal) && state[(2 + OverSizePrefix.Length)..].Split(';') is [var size, var md5] =>
            "the body passed its listed size of " + size + " bytes, so it cannot have the listed MD5 " + md5,
        _ when state.StartsWith("2:", StringComparison.Ordinal) && state[2..].Split(';') is [var got, var listed] =>
            "the bytes' MD5 " + got + " is not the listed " + listed,
        _ when state.StartsWith("3", StringComparison.Ordinal) => "cannot write the file: " + state.TrimStart('3', ',', ' ').Split('\n')[0],
        "4" => "its name is not allowed in the data folder",
        _ when state.StartsWith("5:", StringComparison.Ordinal) => state[2..],
        "5" => "the zipped body does not inflate",
        _ => "state " + state,
    };

    /// <summary>Where the file is fetched from.</summary>
    public string strUrl { get; }
    private bool m_tookNext;

    /// <param name="takeNext">
    /// Asked on the worker, once, for the next file to start at once: when this file is done, or already
    /// before the flush of a file it replaces, since it then needs the network no more.
    /// </param>
    /// <param name="listedSize">The size the list gives: a zipped body must inflate to exactly this many bytes.</param>
    public WaitForFileFetch(string url, string path, string? listedMd5, bool mustMatch, bool isZip,
        Func<(UpdateFileInfo, WaitForFileFetch?)?>? takeNext = null, long listedSize = 0, FileDurability? durability = null,
        Action<long>? onReceived = null)
        : base(true)
    {
        m_onReceived = onReceived;
        m_takeNext = takeNext;
        m_durability = durability ?? FileDurability.ForFolder(Path.GetDirectoryName(Path.GetFullPath(path))!);
        strUrl = url;
        // The transfer waits on sockets, not on a thread of its own: a pool thread only runs the short
        // stretches between reads, so thousands of files cost no thread creations.
        _ = Task.Run(() => RunAsync(url, path, listedMd5, mustMatch, isZip, listedSize));
    }

    /// <summary>The file started by this job's worker for the same slot, if any; set before the job ends.</summary>
    public (UpdateFileInfo entry, WaitForFileFetch? job)? next { get; private set; }

    public override bool keepWaiting => notComplete;

    /// <summary>Bytes received from the network.</summary>
    public int receivedLength { get; private set; }

    /// <summary>The MD5 of the received bytes, or null when none came or it could not be computed.</summary>
    public string? md5 { get; private set; }

    /// <summary>Bytes written to the file; 0 when nothing was written.</summary>
    public int writtenLength { get; private set; }

    /// <summary>
    /// "0" success, "1" nothing received, "2:computed;listed" MD5 mismatch, "3, error" write failed, "5" a
    /// zipped body that is not zlib or does not inflate to its listed size (followed by ":" and why).
    /// </summary>
    public string state { get; private set; } = "0";

    private const int BufferSize = 64 * 1024;

    private async Task RunAsync(string url, string path, string? listedMd5, bool mustMatch, bool isZip, long listedSize)
    {
        var buffer = ArrayPool<byte>.Shared.Rent(BufferSize);
        FileStream? temp = null;
        try
        {
            // The body goes into the MD5 and the file as it arrives, in one pass with one buffer; a zipped
            // body is kept in memory, since only checked bytes may be decompressed.
            using var hash = IncrementalHash.CreateHash(HashAlgorithmName.MD5);
            MemoryStream? zipped = isZip ? new MemoryStream() : null;
            long received = 0;
            string? writeError = null;
            var zipTooLong = false;
            var tooLong = false;
            try
            {
                using var answerTimeout = new CancellationTokenSource(AnswerTimeout);
                StartTrace.Mark("fetch: sent ", url);
                using var response = await HttpPolicy.Transfers.GetAsync(url, HttpCompletionOption.ResponseHeadersRead, answerTimeout.Token).ConfigureAwait(false);
                if (!response.IsSuccessStatusCode)
                {
                    error = "HTTP " + (int)response.StatusCode;
                }
                else
                {
                    StartTrace.Mark("fetch: headers ", url);
                    await using var body = await response.Content.ReadAsStreamAsync().ConfigureAwait(false);
                    int read;
                    while ((read = await body.ReadAsync(buffer.AsMemory(0, BufferSize)).ConfigureAwait(false)) > 0)
                    {
                        hash.AppendData(buffer, 0, read);
                        received += read;
                        if (m_onReceived != null)
                        {
                            Interlocked.Add(ref m_reported, read);
                            m_onReceived(read);
                        }
                        if (zipped != null)
                        {
                            zipped.Write(buffer, 0, read);
                            if (zipped.Length > MaxZippedLength(listedSize))
                            {
                                zipTooLong = true;
                                break;
                            }
                            continue;
                        }
                        // A body that must match its listed MD5 cannot once it is longer than listed: stop
                        // before a server feeding one without end fills the disk.
                        if (mustMatch && listedSize > 0 && received > listedSize)
                        {
                            tooLong = true;
                            break;
                        }
                        try
                        {
                            temp ??= OpenTemp(path);
                            temp.Write(buffer, 0, read);
                        }
                        catch (Exception e)
                        {
                            writeError = e.ToString();
                            break;
                        }
                    }
                }
            }
            catch (Exception e) when (e is HttpRequestException or IOException or TaskCanceledException or OperationCanceledException)
            {
                // A transfer cut short counts as nothing received, whatever had arrived.
                received = 0;
                error = e.Message;
            }
            // Nothing more is needed from the network: the next file's transfer overlaps the checks, the
            // commit and, for a replaced file, its flush to disk.
            StartTrace.Mark("fetch: body ", url);
            TakeNext();
            if (writeError != null)
            {
                state = "3, " + writeError;
                return;
            }
            if (received == 0)
            {
                receivedLength = 0;
                state = "1";
                return;
            }
            receivedLength = (int)received;
            md5 = Convert.ToHexStringLower(hash.GetHashAndReset());
            if (tooLong)
            {
                // An MD5 mismatch as any other, though its MD5 was never finished: bytes past the listed size
                // cannot be the listed ones.
                state = "2:" + OverSizePrefix + listedSize + ";" + listedMd5;
                return;
            }
            if (zipTooLong)
            {
                state = "5:the zipped body passed " + MaxZippedLength(listedSize) + " bytes for a listed size of " + listedSize;
                return;
            }
            if (mustMatch && md5 != listedMd5)
            {
                state = "2:" + md5 + ";" + listedMd5;
                return;
            }
            if (zipped != null)
            {
                // The listed size caps the inflate, so a small body cannot claim unbounded memory.
                var plain = listedSize is >= 0 and <= MaxInflatedLength
                    ? UpdateUtils.DeComPress(zipped.GetBuffer(), (int)zipped.Length, (int)listedSize)
                    : null;
                if (plain == null)
                {
                    state = "5:not zlib, or it inflates past its listed size of " + listedSize + " bytes";
                    return;
                }
                if (plain.Length != listedSize)
                {
                    state = "5:it inflates to " + plain.Length + " bytes, not its listed " + listedSize;
                    return;
                }
                try
                {
                    temp = OpenTemp(path);
                    temp.Write(plain);
                }
                catch (Exception e)
                {
                    state = "3, " + e;
                    return;
                }
            }
            var length = temp!.Length;
            try
            {
                var commit = m_durability.CommitDeferringFlushAsync(temp, path);
                temp = null;
                await commit.ConfigureAwait(false);
            }
            catch (Exception e)
            {
                state = "3, " + e;
                return;
            }
            writtenLength = (int)length;
            StartTrace.Mark("fetch: committed ", url);
        }
        catch (Exception e)
        {
            state = "3, " + e;
        }
        finally
        {
            if (temp != null)
            {
                AtomicFile.Abandon(temp);
            }
            ArrayPool<byte>.Shared.Return(buffer);
            try
            {
                TakeNext();
            }
            finally
            {
                notComplete = false;
            }
        }
    }

    /// <summary>
    /// Readies what every fetch runs, on a worker: the MD5 and the commit of a new file into a new folder of
    /// <paramref name="localRoot"/> (see <see cref="FileDurability.Rehearse"/>), so the first files of a
    /// download do not pay for their first use. Never fails.
    /// </summary>
    public static Task Warm(string localRoot) => Task.Run(() =>
    {
        try
        {
            using var hash = IncrementalHash.CreateHash(HashAlgorithmName.MD5);
            hash.AppendData("rehearsal"u8);
            _ = Convert.ToHexStringLower(hash.GetHashAndReset());
        }
        catch (Exception e) when (e is CryptographicException or PlatformNotSupportedException)
        {
        }
        FileDurability.Rehearse(localRoot);
    });

    private void TakeNext()
    {
        if (m_tookNext)
        {
            return;
        }
        m_tookNext = true;
        next = m_takeNext?.Invoke();
    }

    private static FileStream OpenTemp(string path) => AtomicFile.CreateTemp(path, makeFolder: true);

    // Largest array the runtime gives out.
    private const long MaxInflatedLength = 0x7FFFFFC7;

    /// <summary>
    /// The longest zlib stream a body of the listed size can need, with room to spare: deflate falls back to
    /// stored blocks (5 bytes per block) when it cannot shrink the data, and no sane encoder grows it by an
    /// eighth. A longer body is not the listed file, and is not kept in memory.
    /// </summary>
    private static long MaxZippedLength(long listedSize) => Math.Max(listedSize, 0) + Math.Max(listedSize, 0) / 8 + 1024;
}
