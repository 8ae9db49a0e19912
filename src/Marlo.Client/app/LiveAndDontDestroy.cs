using Marlo.Engine;

namespace Marlo.Core;

/// <summary>Keeps its object alive across scene changes.</summary>
public class LiveAndDontDestroy : Component
{
    protected override void OnCreate() => SceneObject.KeepAcrossScenes();
}
