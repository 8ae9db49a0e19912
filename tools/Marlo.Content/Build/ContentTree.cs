namespace Marlo.Content;

/// <summary>
/// The layout of a published content-network tree: every version in its own folder under "v/", and the
/// root "version.txt" naming the current one. A client is pointed at the current folder, so it never
/// sees a version whose files are not all in place.
/// </summary>
public static class ContentTree
{
    public const string VersionsFolder = "v";
    public const string CurrentVersionFile = "version.txt";

    /// <summary>The folder name of a version text such as "1.0.0:5:3".</summary>
    public static string FolderOf(string versionText)
    {
        var clean = versionText.Replace("\r\n", string.Empty).Replace("\n", string.Empty).Trim().TrimEnd(':');
        if (clean.Length == 0)
        {
            throw new ArgumentException("empty version text", nameof(versionText));
        }
        foreach (var c in clean)
        {
            if (!(char.IsAsciiLetterOrDigit(c) || c is '.' or ':' or '-' or '_'))
            {
                throw new ArgumentException($"version text '{clean}' holds '{c}'", nameof(versionText));
            }
        }
        return clean.Replace(':', '_');
    }

    /// <summary>The current version's folder name, or null when nothing was published.</summary>
    public static string? CurrentFolder(string cdnRoot)
    {
        var path = Path.Combine(cdnRoot, CurrentVersionFile);
        if (!File.Exists(path))
        {
            return null;
        }
        try
        {
            return FolderOf(File.ReadAllText(path));
        }
        catch (ArgumentException)
        {
            return null;
        }
    }
}
