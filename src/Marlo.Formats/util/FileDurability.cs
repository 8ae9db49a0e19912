using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using Marlo.Engine;
using Microsoft.Win32.SafeHandles;

namespace Marlo.Core;

/// <summary>
/// Gets the files committed into one data folder onto the disk without a flush each, and keeps the one
/// rule that makes that safe: <b>a file is on disk before the list that names it</b>. New files are renamed
/// into place at once and flushed together by <see cref="FlushDeferred"/>, which every save of a list runs
/// before writing the list; files that replace others are flushed before their rename (a crash must never
/// leave a replaced file empty), in batches by one thread this instance owns and <see cref="Stop"/> ends.
/// </summary>
/// <remarks>
/// Batches are flushed with one call for the whole file system (syncfs where there is one). That holds only
/// if every file of a batch is on the file system of the others: an instance serves one folder, a data
/// folder being one file system, and refuses a path outside it.
/// </remarks>
public sealed class FileDurability
{
    private static readonly ConcurrentDictionary<string, FileDurability> s_byFolder = new(StringComparer.Ordinal);
    private static readonly HostSlot<HostFileDurabilities> s_ofHost = new(() => new HostFileDurabilities());

    private readonly BlockingCollection<(string temp, string path, TaskCompletionSource done)> m_replacements = new();
    private readonly ConcurrentQueue<(string path, Task<string?>? flush)> m_unflushed = new();
    private readonly object m_threadLock = new();
    private Thread? m_replacer;

    private FileDurability(string folder)
    {
        Folder = folder;
    }

    /// <summary>The folder whose files this instance commits (a full path without a trailing separator).</summary>
    public string Folder { get; }

    /// <summary>
    /// The instance for a folder, made on first use; the same one for every caller of that folder. The
    /// current host is its owner from then on, and its teardown stops it.
    /// </summary>
    public static FileDurability ForFolder(string folder)
    {
        var full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        var durability = s_byFolder.GetOrAdd(full, static f => new FileDurability(f));
        s_ofHost.Value.Add(durability);
        return durability;
    }

    /// <summary>
    /// Stops the thread of every instance the current host has used (the app quits); later commits start
    /// fresh instances. Hosts side by side in one process keep theirs.
    /// </summary>
    public static void StopAll() => s_ofHost.Value.StopAll();

    /// <summary>True while this instance's replacement thread runs.</summary>
    public bool isReplacerRunning
    {
        get
        {
            lock (m_threadLock)
            {
                return m_replacer is { IsAlive: true };
            }
        }
    }

    /// <summary>
    /// Lets the replacement thread finish what was handed to it and end, and waits for it. The instance is
    /// forgotten, so the next <see cref="ForFolder"/> makes a new one; a replacement still handed to this one
    /// fails (its task faults, the old file stays).
    /// </summary>
    public void Stop()
    {
        s_byFolder.TryRemove(new KeyValuePair<string, FileDurability>(Folder, this));
        Thread? thread;
        lock (m_threadLock)
        {
            m_replacements.CompleteAdding();
            thread = m_replacer;
        }
        if (thread != null && thread != Thread.CurrentThread)
        {
            thread.Join();
        }
    }

    /// <summary>
    /// Renames <paramref name="temp"/> over <paramref name="path"/>, owning the file from the start (closed,
    /// and removed when the commit fails, which faults the task). A new file's flush is left to
    /// <see cref="FlushDeferred"/>; a file that replaces another is flushed before its rename, and the task
    /// ends once it is in place.
    /// </summary>
    public Task CommitDeferringFlushAsync(FileStream temp, string path)
    {
        if (!IsInside(path))
        {
            AtomicFile.Abandon(temp);
            throw new ArgumentException($"{path} is outside {Folder}: its flush would not be covered by this folder's batches", nameof(path));
        }
        if (File.Exists(path))
        {
            if (!s_canSyncFileSystem)
            {
                CommitOwning(temp, path);
                return Task.CompletedTask;
            }
            temp.Flush(flushToDisk: false);
            StartWriteBack(temp);
            var tempName = temp.Name;
            temp.Dispose();
            var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            if (!TryHandOver((tempName, path, done)))
            {
                AtomicFile.TryDelete(tempName);
                done.TrySetException(new ObjectDisposedException(nameof(FileDurability), "the replacements of " + Folder + " were stopped"));
            }
            return done.Task;
        }
        temp.Flush(flushToDisk: false);
        StartWriteBack(temp);
        var name = temp.Name;
        temp.Dispose();
        File.Move(name, path, overwrite: true);
        // Where one call flushes a whole file system the batch is flushed at once later; elsewhere each
        // file's flush starts now, in the background, overlapping the caller's next file.
        m_unflushed.Enqueue((path, s_canSyncFileSystem ? null : FlushSoon(path)));
        return Task.CompletedTask;
    }

    /// <summary>
    /// Takes a throwaway file through the steps of a new file's commit, in a folder of its own under
    /// <paramref name="folder"/> that does not exist yet (made on the temporary file's first miss, as a
    /// download's new folder is), written, its write-back started, renamed, then all of it removed: the first
    /// real commits then do not pay for the first use of those calls. Nothing is flushed. Never fails.
    /// </summary>
    public static void Rehearse(string folder)
    {
        // One fixed name, removed first: a run cut short mid-rehearsal leaves at most this one folder behind.
        var scratch = Path.Combine(folder, ".rehearsal");
        try
        {
            if (Directory.Exists(scratch))
            {
                Directory.Delete(scratch, recursive: true);
            }
            var path = Path.Combine(scratch, "file");
            string name;
            using (var temp = AtomicFile.CreateTemp(path, makeFolder: true))
            {
                temp.Write("rehearsal"u8);
                temp.Flush(flushToDisk: false);
                StartWriteBack(temp);
                name = temp.Name;
            }
            File.Move(name, path, overwrite: true);
        }
        catch (Exception)
        {
            // Only a head start: the real commits meet and report whatever went wrong here.
        }
        finally
        {
            try
            {
                Directory.Delete(scratch, recursive: true);
            }
            catch (Exception)
            {
            }
        }
    }

    /// <summary><see cref="CommitDeferringFlushAsync"/> for a caller that waits on its thread.</summary>
    public void CommitDeferringFlush(FileStream temp, string path) => CommitDeferringFlushAsync(temp, path).GetAwaiter().GetResult();

    /// <summary>
    /// Waits until every file committed before this call is on disk; null on success, else the error (the
    /// files that failed stay pending for the next call). A file gone since is skipped: whoever removed or
    /// replaced it owns what is there now. Run it before saving a list that names those files.
    /// </summary>
    public string? FlushDeferred()
    {
        var batch = new List<(string path, Task<string?>? flush)>();
        while (m_unflushed.TryDequeue(out var pending))
        {
            batch.Add(pending);
        }
        var unstarted = batch.Where(p => p.flush == null).Select(p => p.path).ToList();
        if (unstarted.Count > 0 && !TrySyncFileSystem(unstarted))
        {
            batch = batch.Select(p => p.flush == null ? (p.path, Task.FromResult(FlushOne(p.path))) : p).ToList();
        }
        string? error = null;
        foreach (var (path, flush) in batch)
        {
            if (flush?.GetAwaiter().GetResult() is { } failure)
            {
                m_unflushed.Enqueue((path, FlushSoon(path)));
                error ??= failure;
            }
        }
        return error;
    }

    private bool IsInside(string path)
    {
        var full = Path.GetFullPath(path);
        return full.Length > Folder.Length + 1 && full.StartsWith(Folder, StringComparison.Ordinal) && full[Folder.Length] == Path.DirectorySeparatorChar;
    }

    private bool TryHandOver((string temp, string path, TaskCompletionSource done) replacement)
    {
        lock (m_threadLock)
        {
            if (m_replacements.IsAddingCompleted)
            {
                return false;
            }
            m_replacements.Add(replacement);
            if (m_replacer == null)
            {
                m_replacer = new Thread(RunReplacements) { IsBackground = true, Name = "file replacements" };
                // The thread serves every host that commits into this folder, for as long as the instance
                // lives: it must not carry the flow, and so the world, of the host that happened to start it.
                m_replacer.UnsafeStart();
            }
            return true;
        }
    }

    private static void CommitOwning(FileStream temp, string path)
    {
        try
        {
            AtomicFile.Commit(temp, path);
        }
        catch
        {
            AtomicFile.Abandon(temp);
            throw;
        }
    }

    private void RunReplacements()
    {
        var batch = new List<(string temp, string path, TaskCompletionSource done)>();
        foreach (var first in m_replacements.GetConsumingEnumerable())
        {
            batch.Clear();
            batch.Add(first);
            while (m_replacements.TryTake(out var more))
            {
                batch.Add(more);
            }
            try
            {
                ReplaceBatch(batch);
            }
            catch (Exception e)
            {
                // This thread serves every later replacement too: a failure ends only this batch.
                foreach (var (temp, _, done) in batch)
                {
                    AtomicFile.TryDelete(temp);
                    done.TrySetException(e);
                }
            }
        }
    }

    private void ReplaceBatch(List<(string temp, string path, TaskCompletionSource done)> batch)
    {
        var flushed = TrySyncFileSystem(batch.Select(r => r.temp).ToList());
        foreach (var (temp, path, done) in batch)
        {
            var failure = flushed ? null : FlushOne(temp);
            if (failure != null)
            {
                AtomicFile.TryDelete(temp);
                done.TrySetException(new IOException(failure));
                continue;
            }
            try
            {
                File.Move(temp, path, overwrite: true);
                // The rename itself reaches the disk with the next batch flush, before the list naming it.
                m_unflushed.Enqueue((path, null));
                done.TrySetResult();
            }
            catch (Exception e)
            {
                AtomicFile.TryDelete(temp);
                done.TrySetException(e);
            }
        }
    }

    private static bool s_canSyncFileSystem = OperatingSystem.IsLinux() || OperatingSystem.IsAndroid();

    // Flushes of several files overlap well on the disk; more than a few at once only add waiting threads.
    private static readonly SemaphoreSlim s_flushSlots = new(8);

    private const uint SyncFileRangeWrite = 2;

    [DllImport("libc", EntryPoint = "sync_file_range", SetLastError = true)]
    private static extern int SyncFileRange(SafeFileHandle fd, long offset, long count, uint flags);

    /// <summary>
    /// Asks the kernel to start writing the file's pages now, without waiting for them: the disk then works
    /// alongside the network instead of taking the whole batch at the next flush, which stalls every file
    /// operation of the file system while it runs.
    /// </summary>
    private static void StartWriteBack(FileStream temp)
    {
        if (!s_canStartWriteBack)
        {
            return;
        }
        try
        {
            SyncFileRange(temp.SafeFileHandle, 0, 0, SyncFileRangeWrite);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            s_canStartWriteBack = false;
        }
    }

    private static bool s_canStartWriteBack = OperatingSystem.IsLinux() || OperatingSystem.IsAndroid();

    [DllImport("libc", EntryPoint = "syncfs", SetLastError = true)]
    private static extern int SyncFs(SafeFileHandle fd);

    /// <summary>
    /// Flushes the file system holding the files with one call: a batch of hundreds of new files costs about
    /// one flush instead of one each. The files of a batch live in one data folder, so on one file system.
    /// </summary>
    private static bool TrySyncFileSystem(List<string> paths)
    {
        foreach (var path in paths)
        {
            SafeFileHandle handle;
            try
            {
                handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            }
            catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
            {
                continue;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return false;
            }
            using (handle)
            {
                try
                {
                    if (SyncFs(handle) == 0)
                    {
                        return true;
                    }
                }
                catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
                {
                    s_canSyncFileSystem = false;
                }
                return false;
            }
        }
        // Every file is gone: nothing of this batch is left to flush.
        return true;
    }

    private static async Task<string?> FlushSoon(string path)
    {
        await s_flushSlots.WaitAsync().ConfigureAwait(false);
        try
        {
            // Off the committing thread: the flush blocks for as long as the disk takes.
            await Task.Yield();
            return FlushOne(path);
        }
        finally
        {
            s_flushSlots.Release();
        }
    }

    private static string? FlushOne(string path)
    {
        try
        {
            using var handle = File.OpenHandle(path, FileMode.Open, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            RandomAccess.FlushToDisk(handle);
            return null;
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }
        catch (Exception e)
        {
            return "flush of " + path + " failed: " + e.Message;
        }
    }
}
