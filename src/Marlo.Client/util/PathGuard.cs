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
        foreach (var segment in name.Split('/', '\\'))
        {
            if (segment == "..")
            {
                return false;
            }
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
