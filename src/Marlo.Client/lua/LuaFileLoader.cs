using Marlo.Engine;
using Marlo.Resource;

namespace Marlo.Core;

/// <summary>
/// Serves scripts from the data folder's "luabytes" folder, stored flat under the last segment of
/// their name; while the first-run unpacker still writes them, from its memory.
/// </summary>
public class LuaFileLoader : LuaFileUtils
{
    public const string LuaFolder = "luabytes";

    /// <summary>
    /// The script bytes the first-run unpacker holds for a stored name while it still writes them, or
    /// null when no unpacker runs (replaceable in tests).
    /// </summary>
    private static readonly HostSlot<Func<string, byte[]?>?> UnpackerScriptsSlot = new(() => name => WaitForCopyLua.Instance?.GetLuaBytes(name), inherited: true);
    public static Func<string, byte[]?>? UnpackerScripts { get => UnpackerScriptsSlot.Value; set => UnpackerScriptsSlot.Value = value; }

    public LuaFileLoader() => Instance = this;

    public override byte[] ReadFile(string fileName)
    {
        var name = GetStoredName(fileName);
        if (name.Length == 0 || name.Contains('\\') || name.Contains(':'))
        {
            Log.Error($"LuaFileLoader: refused script name '{fileName}'");
            return Array.Empty<byte>();
        }
        var path = ResourcePath.GetLuaFilePath(name);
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
}
