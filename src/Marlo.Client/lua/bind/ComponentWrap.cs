/*
 * Holds the binding of Component that other wraps pass as their base, so a change here reaches the
 * kinds built on it.
 */
using Marlo.Engine;

namespace Marlo.Core;

/// <summary>Every component kind inherits these; equality of two references is the metatable's.</summary>
internal static class ComponentWrap
{
    /// <summary>
    /// This must not refer back to a wrap that uses it as a base, or the circular static
    /// initialisation could leave one of them reading null. IsAlive and Destroy are static and take
    /// a nullable component, so neither needs an instance to be called on.
    /// </summary>
    public static readonly LuaClassBinding Binding = new LuaClass<Component>("Marlo.Engine.Component")
        .Property("SceneObject", c => c.SceneObject)
        .Property("Transform", c => c.Transform)
        .Property("Name", c => c.Name)
        .Property("Enabled", c => c.Enabled, (c, v) => c.Enabled = v)
        .Property("IsActiveAndEnabled", c => c.IsActiveAndEnabled)
        .Property("IsDestroyed", c => c.IsDestroyed)
        .Method("StopAllTasks", c => c.StopAllTasks())
        .StaticFunction("IsAlive", (Component? c) => Component.IsAlive(c))
        .Static("Destroy", (Component? c) => Component.Destroy(c));
}
