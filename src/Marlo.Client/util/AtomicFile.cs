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
