using Marlo.Core;
using Marlo.Engine;

namespace Marlo.Player;

/// <summary>The scene the player starts with: the entry object, "Main Camera" with the defaults, and "LuaManager".</summary>
public static class FirstScene
{
    public const string EntryObjectName = "GameMain";

    public static SceneObject Build()
    {
        var camera = new SceneObject(AppDefConfig.HostObjectName);
        camera.AddComponent<AppDefConfig>();
        new SceneObject("LuaManager");
        var entry = new SceneObject(EntryObjectName);
        entry.AddComponent<LiveAndDontDestroy>();
        entry.AddComponent<ActionMono>();
        return entry;
    }

    /// <summary>The scene file when one was given, else the first scene; false when the file cannot be shown.</summary>
    public static bool Build(PlayerOptions options)
    {
        if (options.ScenePath != null)
        {
            return SceneFiles.Load(options.ScenePath) != null;
        }
        Build();
        return true;
    }
}
