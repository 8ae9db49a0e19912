using System.Globalization;

namespace Marlo.Content;

/// <summary>
/// A content version "A.B.C:R:S": the app version (three decimal numbers), the resource version and the
/// script version. The client compares R and S as texts, so they are kept exactly as given.
/// </summary>
public sealed record ContentVersion(string AppVersion, string ResVersion, string CodeVersion)
{
    public string Text => $"{AppVersion}:{ResVersion}:{CodeVersion}";

    /// <summary>The folder of this version under the content network's "v/".</summary>
    public string Folder => ContentTree.FolderOf(Text);

    /// <summary>
    /// True when this version steps back from <paramref name="current"/>: a lower app version, or the same app
    /// version with a lower resource or script version. A higher app version starts its own count. Decimal
    /// texts compare as numbers ("10" after "9"), other texts by their characters.
    /// </summary>
    public bool IsOlderThan(ContentVersion current)
    {
        var app = CompareApp(AppVersion, current.AppVersion);
        if (app != 0)
        {
            return app < 0;
        }
        return ComparePart(ResVersion, current.ResVersion) < 0 || ComparePart(CodeVersion, current.CodeVersion) < 0;
    }

    private static int CompareApp(string a, string b)
    {
        var x = a.Split('.');
        var y = b.Split('.');
        for (var i = 0; i < 3; i++)
        {
            var c = ComparePart(x[i], y[i]);
            if (c != 0)
            {
                return c;
            }
        }
        return 0;
    }

    private static int ComparePart(string a, string b)
    {
        if (a.All(char.IsAsciiDigit) && b.All(char.IsAsciiDigit))
        {
            var x = a.TrimStart('0');
            var y = b.TrimStart('0');
            return x.Length != y.Length ? x.Length.CompareTo(y.Length) : string.CompareOrdinal(x, y);
        }
        return string.CompareOrdinal(a, b);
    }

    public static ContentVersion Parse(string text)
    {
        var parts = text.Split(':');
        if (parts.Length != 3)
        {
            throw new ContentError($"version '{text}' is not of the form A.B.C:R:S");
        }
        var app = parts[0].Split('.');
        if (app.Length != 3 || app.Any(p => p.Length == 0 || !p.All(char.IsAsciiDigit) || !int.TryParse(p, NumberStyles.None, CultureInfo.InvariantCulture, out _)))
        {
            throw new ContentError($"version '{text}': the app version '{parts[0]}' must be three decimal numbers joined by '.'");
        }
        foreach (var part in parts[1..])
        {
            if (part.Length == 0 || part == "1" || !part.All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '-' or '_'))
            {
                // "1" is what the client writes into a list in which it found a damaged file.
                throw new ContentError($"version '{text}': '{part}' must be a non-empty text of letters, digits, '.', '-' or '_', and not \"1\"");
            }
        }
        return new ContentVersion(parts[0], parts[1], parts[2]);
    }
}
