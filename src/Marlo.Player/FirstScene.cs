using Marlo.Engine;

namespace Marlo.Player;

/// <summary>What the player shows at start: the scene file given on the command line, or the first scene.</summary>
public static class FirstScene
{
    public static bool Build(PlayerOptions options)
    {
        if (options.ScenePath != null)
        {
            return SceneFiles.Load(options.ScenePath) != null;
        }
        var camera = new SceneObject("Main Camera") { Tag = "MainCamera" };
        camera.AddComponent<Camera>();
        return true;
    }
}
