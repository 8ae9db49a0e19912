/*
 * Describes transforms to Lua in one static field, pairing each script name with a small lambda
 * over the engine member.
 */
using System.Numerics;
using Marlo.Engine;

namespace Marlo.Core;

internal static class TransformWrap
{
    /// <summary>
    /// SetParent is chosen by argument count, and the transform itself counts: t:SetParent(p)
    /// arrives as two arguments, t:SetParent(p, true) as three. Parent has no setter here, so
    /// scripts reparent through that method. SetLocalPosition takes three plain numbers and builds
    /// the vector on the host side, which spares the script from making one.
    /// </summary>
    public static readonly LuaClassBinding Binding = new LuaClass<Transform>("Marlo.Engine.Transform")
        .Property("SceneObject", t => t.SceneObject)
        .Property("Parent", t => t.Parent)
        .Property("ChildCount", t => t.ChildCount)
        .Property("LocalPosition", t => t.LocalPosition, (t, v) => t.LocalPosition = v)
        .Property("Position", t => t.Position, (t, v) => t.Position = v)
        .Property("LocalScale", t => t.LocalScale, (t, v) => t.LocalScale = v)
        .Property("LocalEulerAngles", t => t.LocalEulerAngles, (t, v) => t.LocalEulerAngles = v)
        .Function("GetChild", (Transform t, int index) => t.GetChild(index))
        .Function("Find", (Transform t, string path) => t.Find(path))
        .Function("GetPath", t => t.GetPath())
        .Function("GetSiblingIndex", t => t.GetSiblingIndex())
        .Method("SetSiblingIndex", (Transform t, int index) => t.SetSiblingIndex(index))
        .Method("SetAsLastSibling", t => t.SetAsLastSibling())
        .Method("SetAsFirstSibling", t => t.SetAsFirstSibling())
        .Method("SetParent", HostFunctions.ByCount(
            (2, HostFunctions.Action((Transform t, Transform? parent) => t.SetParent(parent))),
            (3, HostFunctions.Action((Transform t, Transform? parent, bool keepWorld) => t.SetParent(parent, keepWorld)))))
        .Method("SetLocalPosition", (Transform t, float x, float y, float z) => t.LocalPosition = new Vector3(x, y, z));
}
