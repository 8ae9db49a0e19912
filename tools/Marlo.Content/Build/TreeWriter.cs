namespace Marlo.Content;

/// <summary>Writes named files into a fresh folder, and swaps finished folders into place.</summary>
public static class TreeWriter
{
    /// <summary>Writes every file under <paramref name="root"/>; names use "/" and were checked to stay inside.</summary>
    public static void Write(string root, IEnumerable<KeyValuePair<string, byte[]>> files)
    {
        var list = files.ToList();
        foreach (var folder in list.Select(f => Path.GetDirectoryName(Path.Combine(root, f.Key))!).Distinct())
        {
            Directory.CreateDirectory(folder);
        }
        Parallel.ForEach(list, file =>
        {
            using var stream = new FileStream(Path.Combine(root, file.Key), FileMode.CreateNew, FileAccess.Write, FileShare.None, 1 << 16);
            stream.Write(file.Value);
        });
    }

    /// <summary>A temporary folder beside <paramref name="target"/>, on the same volume so it can be renamed into place.</summary>
    public static string TempBeside(string target)
    {
        var parent = Path.GetDirectoryName(Path.GetFullPath(target))!;
        Directory.CreateDirectory(parent);
        var temp = Path.Combine(parent, $".{Path.GetFileName(target)}.{Guid.NewGuid():N}.tmp");
        Directory.CreateDirectory(temp);
        return temp;
    }

    /// <summary>
    /// Puts a finished folder at <paramref name="target"/>, replacing what was there. The old folder is moved
    /// aside first and removed last, so the target is never a mix of old and new files.
    /// </summary>
    public static void SwapIn(string finished, string target)
    {
        string? old = null;
        if (Directory.Exists(target))
        {
            old = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(target))!, $".{Path.GetFileName(target)}.{Guid.NewGuid():N}.old");
            Directory.Move(target, old);
        }
        Directory.Move(finished, target);
        if (old != null)
        {
            Directory.Delete(old, recursive: true);
        }
    }

    public static void DeleteQuietly(string folder)
    {
        try
        {
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
        catch (IOException)
        {
            // A temporary folder left behind is harmless; its name starts with "." and ends with ".tmp".
        }
    }
}
