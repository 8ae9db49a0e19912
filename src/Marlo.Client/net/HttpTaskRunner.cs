using Marlo.Engine;

namespace Marlo.Core;

/// <summary>Carries script HTTP frame tasks until the update controller's component is there to carry them.</summary>
public class HttpTaskRunner : Component
{
    public const string ObjectName = "HttpMgr";

    protected override void OnCreate() => SceneObject.KeepAcrossScenes();

    public static Component FindOrCreate()
    {
        var existing = SceneObject.Find(ObjectName)?.GetComponent<HttpTaskRunner>();
        return existing is { IsDestroyed: false } ? existing : new SceneObject(ObjectName).AddComponent<HttpTaskRunner>();
    }
}
