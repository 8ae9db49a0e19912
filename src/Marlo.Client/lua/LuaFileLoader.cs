using Marlo.Engine;

namespace Marlo.Core;

/// <summary>
/// Serves scripts from the data folder's "luabytes" folder, stored flat under the last segment of
/// their name; while the first-run unpacker still writes them, from its memory.
/// </summary>
public class LuaFileLoader : LuaFileUtils
{
    public const string LuaFolder = "luabytes";

    /// <summary>
    /// Set by the first-run unpacker while it runs: the script bytes it holds for a stored name, or null.
    /// Cleared when it has written everything.
    /// </summary>
    public static Func<string, byte[]?>? UnpackerScripts;

    public LuaFileLoader() => Instance = this;

    public override byte[] ReadFile(string fileName)
    {
        var name = GetStoredName(fileName);
        if (name.Length == 0 || name.Contains('\\') || name.Contains(':'))
        {
            Log.Error($"LuaFileLoader: refused script name '{fileName}'");
            return Array.Empty<byte>();
        }
        var path = GetLuaFilePath(name);
        if (File.Exists(path))
        {
            return File.ReadAllBytes(path);
        }
        return UnpackerScripts?.Invoke(name) ?? Array.Empty<byte>();
    }

    /// <summary>Main, Main.lua, game/Main and game.Main all give Main.</summary>
    public static string GetStoredName(string fileName)
    {
        var name = fileName.EndsWith(".lua", StringComparison.Ordinal) ? fileName[..^4] : fileName;
        var dot = name.LastIndexOf('.');
        if (dot >= 0)
        {
            return name[(dot + 1)..];
        }
        var slash = name.LastIndexOf('/');
        return slash >= 0 ? name[(slash + 1)..] : name;
    }

    // Until the shared path rules are merged in, the data folder's script path is built here.
    private static string GetLuaFilePath(string name) => AppInfo.PersistentDataPath + "/" + LuaFolder + "/" + name;
}
