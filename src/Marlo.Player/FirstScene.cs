using Marlo.Core;
using Marlo.Engine;

namespace Marlo.Player;

/// <summary>The scene the player starts with: the entry object, "Main Camera" with the defaults, and "LuaManager".</summary>
public static class FirstScene
{
    public const string EntryObjectName = "GameMain";

    /// <summary>The scene; <paramref name="listServerUrl"/> replaces the package settings' endpoints (embedded services).</summary>
    public static SceneObject Build(string? listServerUrl = null)
    {
        var camera = new SceneObject(AppDefConfig.HostObjectName);
        var config = camera.AddComponent<AppDefConfig>();
        var settings = ClientSettings.Current;
        config.strRequestHttpLan = listServerUrl ?? settings.strListServerLan;
        config.strRequestHttpWan = listServerUrl ?? settings.strListServerWan;
        new SceneObject("LuaManager");
        var entry = new SceneObject(EntryObjectName);
        entry.AddComponent<LiveAndDontDestroy>();
        entry.AddComponent<ActionMono>();
        entry.AddComponent<ApplicationStart>();
        return entry;
    }

    /// <summary>The scene file when one was given, else the first scene; false when the file cannot be shown.</summary>
    public static bool Build(PlayerOptions options, string? listServerUrl = null)
    {
        if (options.ScenePath != null)
        {
            return SceneFiles.Load(options.ScenePath) != null;
        }
        Build(listServerUrl);
        return true;
    }
}
