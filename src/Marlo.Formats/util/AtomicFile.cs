using System.IO.Enumeration;
using System.Runtime.InteropServices;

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

    internal static void TryDelete(string path)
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
