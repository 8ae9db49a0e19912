namespace Marlo.Content;

/// <summary>
/// A script: its source file and flags. Scripts are stored flat under the name the loader derives (the last
/// name segment without ".lua"), so "lua/game/GameConfig.lua" is stored as "GameConfig".
/// </summary>
public sealed record ScriptEntry(string Source, string StoredName, IReadOnlyList<string> Flags)
{
    public const string Folder = "luabytes/";

    /// <summary>The name in the asset list and on the content network.</summary>
    public string PublishedName => Folder + StoredName;
}
