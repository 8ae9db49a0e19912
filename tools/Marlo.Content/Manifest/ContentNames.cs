namespace Marlo.Content;

/// <summary>
/// Rules for published names. A name becomes a path under the package, the data folder and the content
/// network, so it must stay inside them; client loaders lower-case bundle names, so bundle names are lower case.
/// </summary>
public static class ContentNames
{
    /// <summary>Names the builder writes itself; a manifest may not use them.</summary>
    public static readonly IReadOnlySet<string> Reserved = new HashSet<string>(StringComparer.Ordinal)
    {
        "version.txt", "assetlist", "assetlist.sig", "assetlistdown", "assetlistdown.sig", "mergeconfig", "manifestconfig",
        "config/proxy", "lua/lua", "icon_loading.jpg", "apk_config", "marlo.settings.json",
    };

    /// <summary>Null when the name may be published, else why not.</summary>
    public static string? Problem(string name, bool lowerCaseOnly)
    {
        if (name.Length == 0) return "is empty";
        if (name.StartsWith('/') || name.Contains('\\') || name.Contains(':')) return "is rooted or holds a drive or backslash";
        foreach (var segment in name.Split('/'))
        {
            if (segment.Length == 0) return "has an empty path segment";
            if (segment is "." or "..") return "escapes the tree";
        }
        foreach (var c in name)
        {
            if (!(char.IsAsciiLetterOrDigit(c) || c is '/' or '_' or '-' or '.'))
            {
                return $"holds '{c}' (only ASCII letters, digits, '/', '_', '-' and '.')";
            }
            if (lowerCaseOnly && char.IsAsciiLetterUpper(c)) return "must be lower case";
        }
        return null;
    }
}
