using System.Text.RegularExpressions;
using Marlo.Engine;

namespace Marlo.Core;

/// <summary>
/// Cuts the standard libraries down to what downloaded scripts need (see <see cref="LuaLibraryScripts.Sandbox"/>):
/// the host API gives them their services, so of the file system they keep only files of their own in the
/// data folder. A write may not name what the update keeps there (scripts, tables, control files, the
/// key-value store), since those decide what runs next time.
/// </summary>
internal static class LuaSandbox
{
    private static readonly Regex s_mode = new(@"^[rwa]\+?b?$", RegexOptions.CultureInvariant);

    private static readonly HostFunction s_log = HostFunctions.Action((string? text) => Log.Info(text ?? string.Empty));

    private static readonly HostFunction s_resolve = HostFunctions.Func((string? name, string? mode, string? what) =>
        Resolve(name, mode ?? "r", what ?? "io.open"));

    public static void Open(LuaRuntime runtime) =>
        runtime.State.Unref(KeraLua.LuaRegistry.Index, runtime.RunLibrary("sandbox", LuaLibraryScripts.Sandbox, new Dictionary<string, HostFunction>
        {
            ["log"] = s_log,
            ["resolve"] = s_resolve,
        }));

    /// <summary>The full path a script may open <paramref name="name"/> at; a refusal is raised at the script's line.</summary>
    public static string Resolve(string? name, string mode, string what)
    {
        if (string.IsNullOrEmpty(name))
        {
            throw new LuaArgumentException(what + ": a file name is needed (standard input and output are not offered)");
        }
        if (!s_mode.IsMatch(mode))
        {
            throw new LuaArgumentException($"{what}: invalid mode '{mode}'");
        }
        var folder = Path.GetFullPath(AppInfo.PersistentDataPath);
        string full;
        try
        {
            full = Path.GetFullPath(Path.IsPathRooted(name) ? name : Path.Combine(folder, name));
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new LuaArgumentException($"{what}: '{PathGuard.Printable(name)}' is not a file name");
        }
        var relative = Path.GetRelativePath(folder, full);
        if (relative == "." || relative == ".." || relative.StartsWith(".." + Path.DirectorySeparatorChar, StringComparison.Ordinal)
            || Path.IsPathRooted(relative))
        {
            throw new LuaArgumentException($"{what}: '{PathGuard.Printable(name)}' is outside the data folder");
        }
        if (mode[0] != 'r' || mode.Contains('+'))
        {
            var problem = PathGuard.ListNameProblem(relative.Replace('\\', '/'), mayCarryCode: false);
            if (problem != null)
            {
                throw new LuaArgumentException($"{what}: '{PathGuard.Printable(name)}' may not be written by a script: {problem}");
            }
        }
        return full;
    }
}
