/*
 * Describes scene objects to Lua in one static field, built by a fluent chain when the class is
 * first initialised. Properties given only a getter, such as Transform or IsDestroyed, cannot be
 * assigned from a script.
 */
using Marlo.Engine;

namespace Marlo.Core;

internal static class SceneObjectWrap
{
    /// <summary>
    /// The constructor reads its name straight from stack slot 1, falling back to "Object", and the
    /// signature beside it repeats that by hand, so change both together. Instantiate picks its
    /// overload by argument count: one argument clones only, two also pass a parent.
    /// </summary>
    public static readonly LuaClassBinding Binding = new LuaClass<SceneObject>("Marlo.Engine.SceneObject")
        .Constructible(ScriptSignatures.Declare(s => s.Push(new SceneObject(s.Opt(1, "Object"))),
            ScriptSignature.Of(typeof(SceneObject), new ScriptParameter("name", typeof(string), IsOptional: true))))
        .Property("Name", o => o.Name, (o, v) => o.Name = v)
        .Property("Layer", o => o.Layer, (o, v) => o.Layer = v)
        .Property("Tag", o => o.Tag, (o, v) => o.Tag = v)
        .Property("Transform", o => o.Transform)
        .Property("ActiveSelf", o => o.ActiveSelf)
        .Property("ActiveInHierarchy", o => o.ActiveInHierarchy)
        .Property("IsDestroyed", o => o.IsDestroyed)
        .Method("SetActive", (SceneObject o, bool active) => o.SetActive(active))
        .Method("KeepAcrossScenes", o => o.KeepAcrossScenes())
        .StaticFunction("Find", (string path) => SceneObject.Find(path))
        .Static("Destroy", (SceneObject? o) => SceneObject.Destroy(o))
        .StaticFunction("IsAlive", (SceneObject? o) => SceneObject.IsAlive(o))
        .Static("Instantiate", HostFunctions.ByCount(
            (1, HostFunctions.Func((SceneObject original) => SceneObject.Instantiate(original))),
            (2, HostFunctions.Func((SceneObject original, Transform? parent) => SceneObject.Instantiate(original, parent)))))
        .With("AddComponent", "GetComponent", "Components", "IsKept", "World");
}
