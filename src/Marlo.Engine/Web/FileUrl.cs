namespace Marlo.Engine;

/// <summary>
/// Turns file URLs into local paths. Our URLs are built by plain concatenation of a prefix and an absolute
/// folder, so "file:///" + "/data/x" gives "file:////data/x": any number of slashes from one up to four
/// before an absolute path means that path, as does "file://localhost/...". The query ("?md5", "?time") is
/// dropped. Nothing is percent-decoded, because the paths were never encoded.
/// </summary>
public static class FileUrl
{
    private const string Scheme = "file:";

    public static bool IsFileUrl(string url) => url.StartsWith(Scheme, StringComparison.OrdinalIgnoreCase);

    /// <summary>The local path of a file URL; false for other URLs and for file URLs that name no local path.</summary>
    public static bool TryGetLocalPath(string url, out string path)
    {
        path = string.Empty;
        if (!IsFileUrl(url))
        {
            return false;
        }
        var rest = url.AsSpan(Scheme.Length);
        var query = rest.IndexOf('?');
        if (query >= 0)
        {
            rest = rest[..query];
        }
        if (rest.StartsWith("//localhost/", StringComparison.OrdinalIgnoreCase))
        {
            rest = rest["//localhost".Length..];
        }
        var slashes = 0;
        while (slashes < rest.Length && rest[slashes] == '/')
        {
            slashes++;
        }
        // Two slashes and a name would be a remote host; more than four is not a form we build.
        if (slashes is 0 or 2 or > 4 || slashes == rest.Length)
        {
            return false;
        }
        var local = rest[(slashes - 1)..];
        // "file:///C:/data" on Windows: the drive path follows the slash.
        if (OperatingSystem.IsWindows() && local.Length >= 3 && char.IsAsciiLetter(local[1]) && local[2] == ':')
        {
            local = local[1..];
        }
        path = local.ToString();
        return true;
    }

    /// <summary>The local path for a file URL, or the text unchanged when it is a plain path.</summary>
    public static string ToLocalPath(string pathOrUrl) =>
        TryGetLocalPath(pathOrUrl, out var path) ? path : pathOrUrl;
}
