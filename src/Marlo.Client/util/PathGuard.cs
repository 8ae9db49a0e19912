using Marlo.Engine;

namespace Marlo.Core;

/// <summary>
/// Names that come from outside (the content network's asset lists, clip names) are joined to a folder;
/// one with a parent step, a root or a drive could reach outside it, so it is refused.
/// </summary>
public static class PathGuard
{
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
        Log.Error(context + ": refused name outside the data folder: " + name);
        return false;
    }
}
