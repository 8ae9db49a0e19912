using System.Collections.Concurrent;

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

    /// <summary>Opens a temporary file beside <paramref name="path"/>; <see cref="Commit"/> renames it over the target.</summary>
    public static FileStream CreateTemp(string path) =>
        new(TempNameFor(path), FileMode.CreateNew, FileAccess.ReadWrite, FileShare.None);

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
    /// content can be lost, so the flush to disk is left to <see cref="FlushDeferred"/>, which every save of a
    /// record naming the file runs first: one flush per file per batch instead of one per write, which the
    /// update pays for thousands of files. A file that replaces another is flushed before the rename as usual.
    /// </summary>
    public static void CommitDeferringFlush(FileStream temp, string path)
    {
        if (File.Exists(path))
        {
            Commit(temp, path);
            return;
        }
        temp.Flush(flushToDisk: false);
        var name = temp.Name;
        temp.Dispose();
        File.Move(name, path, overwrite: true);
        s_unflushed.Enqueue(path);
    }

    /// <summary>
    /// Flushes to disk every file committed by <see cref="CommitDeferringFlush"/> since the last call; null on
    /// success, else the error (the files not flushed stay pending). A file gone since is skipped: whoever
    /// removed or replaced it owns what is there now.
    /// </summary>
    public static string? FlushDeferred()
    {
        var batch = new List<string>();
        while (s_unflushed.TryDequeue(out var path))
        {
            batch.Add(path);
        }
        if (batch.Count == 0)
        {
            return null;
        }
        var failed = new ConcurrentQueue<(string path, string error)>();
        // The flushes of a batch overlap: the disk takes them together at about the cost of one.
        Parallel.ForEach(batch, new ParallelOptions { MaxDegreeOfParallelism = 8 }, path =>
        {
            try
            {
                using var handle = File.OpenHandle(path, FileMode.Open, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
                RandomAccess.FlushToDisk(handle);
            }
            catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
            {
            }
            catch (Exception e)
            {
                failed.Enqueue((path, e.Message));
            }
        });
        string? error = null;
        foreach (var (path, message) in failed)
        {
            s_unflushed.Enqueue(path);
            error ??= "flush of " + path + " failed: " + message;
        }
        return error;
    }

    private static readonly ConcurrentQueue<string> s_unflushed = new();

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
