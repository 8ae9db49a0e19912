using Marlo.Engine;
using Marlo.Resource;

namespace Marlo.Core;

/// <summary>
/// Names that come from outside (the content network's asset lists, clip names) are joined to a folder;
/// one with a parent step, a root or a drive could reach outside it, so it is refused.
/// </summary>
/// <remarks>
/// Names from the lists of the update meet a stricter rule, <see cref="ListNameProblem"/>: a name must be in
/// its one plain form, since every check after it (script folder, tables, control files) compares texts,
/// and "./luabytes/x" or "a//b" reach the same file as a name the check would have caught. The file systems
/// of some players ignore case, so the comparisons with the data folder's own names do too.
/// </remarks>
public static class PathGuard
{
    // The files the update keeps in the data folder. The key-value store (with the journal, WAL and damaged
    // copies SQLite keeps beside it) and the app package's folder are matched by their first segment.
    private static readonly string[] s_controlFiles =
    {
        UpdateFileDef.versionFileName,
        UpdateFileDef.resAssetListName,
        UpdateFileDef.resAssetListName + ContentSignature.Suffix,
        UpdateFileDef.assetDownListName,
        UpdateFileDef.assetDownListName + ContentSignature.Suffix,
    };

    // Names whose file decides what runs or how every later name is read: only the signed asset list,
    // checked against its MD5s, may bring them.
    private static readonly string[] s_tableFiles =
    {
        UpdateFileDef.mergeConfigName,
        UpdateFileDef.manifestFileName,
        UpdateFileDef.localrespathconfigName,
    };

    private static readonly string s_packageCacheFolder = UpdateFileDef.packageCacheFolder.TrimStart('/');

    public static bool IsConfined(string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return true;
        }
        if (name[0] is '/' or '\\' || Path.IsPathRooted(name))
        {
            return false;
        }
        if (name.Length >= 2 && name[1] == ':' && char.IsAsciiLetter(name[0]))
        {
            return false;
        }
        // Looks for a ".." segment in place: this runs once per entry of lists with 100,000 names.
        var rest = name.AsSpan();
        while (true)
        {
            var end = rest.IndexOfAny('/', '\\');
            var segment = end < 0 ? rest : rest[..end];
            if (segment is "..")
            {
                return false;
            }
            if (end < 0)
            {
                break;
            }
            rest = rest[(end + 1)..];
        }
        return true;
    }

    /// <summary><see cref="IsConfined"/>, with an error line naming what refused it.</summary>
    public static bool CheckConfined(string? name, string context)
    {
        if (IsConfined(name))
        {
            return true;
        }
        Log.Error(context + ": refused name outside the data folder: " + Printable(name));
        return false;
    }

    /// <summary>
    /// Null when a name from an asset list may be fetched and written under the data folder, else why not.
    /// <paramref name="mayCarryCode"/> is true only for the signed asset list (and the package's own): the
    /// background list and the unchecked on-demand paths may name neither scripts nor tables.
    /// </summary>
    public static string? ListNameProblem(string? name, bool mayCarryCode)
    {
        if (string.IsNullOrEmpty(name))
        {
            return "the name is empty";
        }
        foreach (var c in name)
        {
            if (char.IsControl(c))
            {
                return "the name holds a control character";
            }
            if (c == '\\')
            {
                return "the name holds a backslash";
            }
            if (c == ':')
            {
                return "the name holds a drive or stream separator";
            }
        }
        if (name[0] == '/' || Path.IsPathRooted(name))
        {
            return "the name is absolute";
        }
        var rest = name.AsSpan();
        var first = true;
        while (true)
        {
            var end = rest.IndexOf('/');
            var segment = end < 0 ? rest : rest[..end];
            if (segment.Length == 0)
            {
                return "the name has an empty segment";
            }
            if (segment is "." or "..")
            {
                return "the name has a \".\" or \"..\" segment";
            }
            // Some file systems drop a segment's trailing dots and spaces: "version.txt." is "version.txt" there.
            if (segment[^1] is '.' or ' ')
            {
                return "the name has a segment ending in a dot or a space";
            }
            if (first && IsControlFile(segment, end < 0))
            {
                return "the name is a control file of the data folder";
            }
            if (end < 0)
            {
                break;
            }
            first = false;
            rest = rest[(end + 1)..];
        }
        if (!mayCarryCode && IsScriptName(name))
        {
            return "a script comes only from the signed asset list";
        }
        if (!mayCarryCode && IsTableName(name))
        {
            return "a table comes only from the signed asset list";
        }
        return null;
    }

    /// <summary><see cref="ListNameProblem"/> as a test, with an error line naming the list and the reason.</summary>
    public static bool CheckListName(string? name, bool mayCarryCode, string context)
    {
        var problem = ListNameProblem(name, mayCarryCode);
        if (problem == null)
        {
            return true;
        }
        // A name that leaves the folder keeps the line it has always had.
        Log.Error(IsConfined(name)
            ? context + ": refused list name \"" + Printable(name) + "\": " + problem
            : context + ": refused name outside the data folder: " + Printable(name));
        return false;
    }

    /// <summary>A name in (or of) the script folder, whatever its case.</summary>
    public static bool IsScriptName(string name)
    {
        var folder = UpdateFileDef.scriptFolderName;
        return name.StartsWith(folder, StringComparison.OrdinalIgnoreCase)
            && (name.Length == folder.Length || name[folder.Length] == '/');
    }

    /// <summary>The asset-to-bundle table, the dependency table or the unused path table, whatever its case.</summary>
    public static bool IsTableName(string name)
    {
        foreach (var table in s_tableFiles)
        {
            if (name.Equals(table, StringComparison.OrdinalIgnoreCase))
            {
                return true;
            }
        }
        return false;
    }

    private static bool IsControlFile(ReadOnlySpan<char> segment, bool isWholeName)
    {
        if (segment.StartsWith(KeyValueStore.DefaultFileName, StringComparison.OrdinalIgnoreCase)
            || segment.Equals(s_packageCacheFolder, StringComparison.OrdinalIgnoreCase))
        {
            return true;
        }
        if (!isWholeName)
        {
            return false;
        }
        foreach (var control in s_controlFiles)
        {
            if (segment.Equals(control, StringComparison.OrdinalIgnoreCase))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The name for a log line: a hostile name must not be able to start a forged line.</summary>
    public static string Printable(string? name)
    {
        if (name == null)
        {
            return string.Empty;
        }
        if (!name.Any(char.IsControl))
        {
            return name;
        }
        var text = new System.Text.StringBuilder(name.Length + 8);
        foreach (var c in name)
        {
            text.Append(char.IsControl(c) ? "\\u" + ((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture) : c.ToString());
        }
        return text.ToString();
    }
}
