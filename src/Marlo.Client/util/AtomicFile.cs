using System.Collections.Concurrent;
using System.IO.Enumeration;
using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Marlo.Core;

/// <summary>
/// Replaces a file so that a reader sees either the old content or the new, never a missing or half
/// written file: the bytes go to a temporary file in the same folder, are flushed to disk, and the
/// temporary file is renamed over the old one.
/// </summary>
public static class AtomicFile
{
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        var temp = TempNameFor(path);
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.ReadWrite, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>
    /// Writes a file that must not replace one already there: the bytes go to a temporary file, are flushed,
    /// and are linked in under the final name only if that name is still free, in one step. False, with
    /// nothing changed, when a file is at the path (it may have appeared after any look the caller took).
    /// </summary>
    public static bool TryCreateNew(string path, ReadOnlySpan<byte> bytes)
    {
        var temp = TempNameFor(path);
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.ReadWrite, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            var created = LinkIfFree(temp, path);
            TryDelete(temp);
            return created;
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>
    /// Gives <paramref name="temp"/>'s file the name <paramref name="path"/> unless a file has it. A hard
    /// link fails on a taken name in the same step; the runtime's move without overwrite looks first and
    /// renames after, which lets a file committed in between be replaced. The temporary name stays and
    /// is the caller's to remove.
    /// </summary>
    private static bool LinkIfFree(string temp, string path)
    {
        if (s_canLink)
        {
            try
            {
                if (Link(temp, path) == 0)
                {
                    return true;
                }
                if (Marshal.GetLastPInvokeError() == ErrorFileExists)
                {
                    return false;
                }
                // A file system without hard links: the move below is the best left.
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                s_canLink = false;
            }
        }
        try
        {
            File.Move(temp, path, overwrite: false);
            return true;
        }
        catch (IOException) when (File.Exists(path))
        {
            return false;
        }
    }

    private const int ErrorFileExists = 17;

    private static bool s_canLink = OperatingSystem.IsLinux() || OperatingSystem.IsAndroid() || OperatingSystem.IsMacOS() || OperatingSystem.IsIOS();

    [DllImport("libc", EntryPoint = "link", SetLastError = true)]
    private static extern int Link([MarshalAs(UnmanagedType.LPUTF8Str)] string oldPath, [MarshalAs(UnmanagedType.LPUTF8Str)] string newPath);

    /// <summary>Opens a temporary file beside <paramref name="path"/>; <see cref="Commit"/> renames it over the target.</summary>
    /// <remarks>
    /// The name is unique and nobody else opens the file, so it is opened without a share lock (one system
    /// call less per file: the update creates thousands). With <paramref name="makeFolder"/> a missing folder
    /// is made on the first failure instead of being looked up before every file.
    /// </remarks>
    public static FileStream CreateTemp(string path, bool makeFolder = false)
    {
        var temp = TempNameFor(path);
        try
        {
            return OpenNew(temp);
        }
        catch (Exception e) when (makeFolder && e is DirectoryNotFoundException or FileNotFoundException)
        {
            // Which of the two depends on whether another writer made the folder in the meantime.
            Directory.CreateDirectory(Path.GetDirectoryName(temp)!);
            return OpenNew(temp);
        }
    }

    private static FileStream OpenNew(string temp) =>
        new(temp, FileMode.CreateNew, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);

    /// <summary>Flushes and closes <paramref name="temp"/>, then renames it over <paramref name="path"/>.</summary>
    public static void Commit(FileStream temp, string path)
    {
        temp.Flush(flushToDisk: true);
        var name = temp.Name;
        temp.Dispose();
        File.Move(name, path, overwrite: true);
    }

    /// <summary>
    /// Renames <paramref name="temp"/> over <paramref name="path"/>. When there was no file at the path, no old
    /// content can be lost, so its flush to disk is left to <see cref="FlushDeferred"/>, which every save of a
    /// record naming the file runs first: the update writes thousands of files and a flush in line with
    /// each one costs it most of its time. A file that replaces another is flushed before the rename.
    /// </summary>
    public static void CommitDeferringFlush(FileStream temp, string path) =>
        CommitDeferringFlushAsync(temp, path).GetAwaiter().GetResult();

    /// <summary>
    /// <see cref="CommitDeferringFlush"/> for callers that can wait without a thread: the file is owned by
    /// the call from the start (closed, and removed when the commit fails, which faults the task). Where one
    /// call flushes a whole file system, files that replace others are flushed in batches by one thread
    /// (one flush for all the replacements committed meanwhile, then their renames), instead of one flush
    /// each; the task ends once the file is in place.
    /// </summary>
    public static Task CommitDeferringFlushAsync(FileStream temp, string path)
    {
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
            s_replacements.Add((tempName, path, done));
            if (Interlocked.Exchange(ref s_replacerStarted, 1) == 0)
            {
                new Thread(RunReplacements) { IsBackground = true, Name = "file replacements" }.Start();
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
        s_unflushed.Enqueue((path, s_canSyncFileSystem ? null : FlushSoon(path)));
        return Task.CompletedTask;
    }

    private static void CommitOwning(FileStream temp, string path)
    {
        try
        {
            Commit(temp, path);
        }
        catch
        {
            Abandon(temp);
            throw;
        }
    }

    private static readonly BlockingCollection<(string temp, string path, TaskCompletionSource done)> s_replacements = new();
    private static int s_replacerStarted;

    private static void RunReplacements()
    {
        var batch = new List<(string temp, string path, TaskCompletionSource done)>();
        foreach (var first in s_replacements.GetConsumingEnumerable())
        {
            batch.Clear();
            batch.Add(first);
            while (s_replacements.TryTake(out var more))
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
                    TryDelete(temp);
                    done.TrySetException(e);
                }
            }
        }
    }

    private static void ReplaceBatch(List<(string temp, string path, TaskCompletionSource done)> batch)
    {
        var flushed = TrySyncFileSystem(batch.Select(r => r.temp).ToList());
        foreach (var (temp, path, done) in batch)
        {
            var failure = flushed ? null : FlushOne(temp);
            if (failure != null)
            {
                TryDelete(temp);
                done.TrySetException(new IOException(failure));
                continue;
            }
            try
            {
                File.Move(temp, path, overwrite: true);
                // The rename itself reaches the disk with the next batch flush, before the list naming it.
                s_unflushed.Enqueue((path, null));
                done.TrySetResult();
            }
            catch (Exception e)
            {
                TryDelete(temp);
                done.TrySetException(e);
            }
        }
    }

    /// <summary>
    /// Waits until every file committed by <see cref="CommitDeferringFlush"/> before this call is on disk;
    /// null on success, else the error (the files that failed stay pending for the next call). A file gone
    /// since is skipped: whoever removed or replaced it owns what is there now.
    /// </summary>
    public static string? FlushDeferred()
    {
        var batch = new List<(string path, Task<string?>? flush)>();
        while (s_unflushed.TryDequeue(out var pending))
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
                s_unflushed.Enqueue((path, FlushSoon(path)));
                error ??= failure;
            }
        }
        return error;
    }

    private static readonly ConcurrentQueue<(string path, Task<string?>? flush)> s_unflushed = new();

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

    /// <summary>Closes and removes an uncommitted temporary file.</summary>
    public static void Abandon(FileStream temp)
    {
        var name = temp.Name;
        temp.Dispose();
        TryDelete(name);
    }

    private static string TempNameFor(string path)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full) ?? ".";
        return Path.Combine(folder, "." + Path.GetFileName(full) + "." + Guid.NewGuid().ToString("N") + ".tmp");
    }

    private const string TempSuffix = ".tmp";

    // "." + the target's name + "." + 32 lower-case hex digits + ".tmp", as TempNameFor makes them.
    private const int TempTailLength = 1 + 32 + 4;

    /// <summary>True for a file name this writer gives its temporary files, and for no other.</summary>
    public static bool IsTempName(ReadOnlySpan<char> fileName)
    {
        if (fileName.Length < 1 + TempTailLength || fileName[0] != '.' || !fileName.EndsWith(TempSuffix, StringComparison.Ordinal))
        {
            return false;
        }
        var dot = fileName.Length - TempTailLength;
        if (fileName[dot] != '.')
        {
            return false;
        }
        foreach (var c in fileName.Slice(dot + 1, 32))
        {
            if (c is not (>= '0' and <= '9' or >= 'a' and <= 'f'))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Removes the temporary files this writer left below <paramref name="folder"/> when a process was
    /// killed between writing one and committing it; returns how many. Only names the writer gives are
    /// touched, only plain files, and linked folders are not entered. Call it before any write into the
    /// folder starts: a temporary being written at the time would be removed too.
    /// </summary>
    public static int RemoveStaleTemps(string folder)
    {
        if (!Directory.Exists(folder))
        {
            return 0;
        }
        var options = new EnumerationOptions
        {
            RecurseSubdirectories = true,
            AttributesToSkip = 0,
            IgnoreInaccessible = true,
            ReturnSpecialDirectories = false,
        };
        var found = new FileSystemEnumerable<string>(folder, static (ref FileSystemEntry entry) => entry.ToFullPath(), options)
        {
            ShouldIncludePredicate = static (ref FileSystemEntry entry) =>
                !entry.IsDirectory && (entry.Attributes & FileAttributes.ReparsePoint) == 0 && IsTempName(entry.FileName),
            ShouldRecursePredicate = static (ref FileSystemEntry entry) => (entry.Attributes & FileAttributes.ReparsePoint) == 0,
        };
        var removed = 0;
        foreach (var path in found.ToList())
        {
            try
            {
                File.Delete(path);
                removed++;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
        }
        return removed;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
