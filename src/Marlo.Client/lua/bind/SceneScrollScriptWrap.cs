namespace Marlo.Core;

/// <summary>The scene scroller as the scripts drive it, with its end-state callback type.</summary>
internal static class SceneScrollScriptWrap
{
    public static readonly LuaClassBinding Binding = new LuaClass<global::SceneScrollScript>("SceneScrollScript", ComponentWrap.Binding)
        .With("ScrollPoistion", "SetPosition", "ResetSize", "Drag", "onMoved", "onMoving", "intW", "intH", "smoothDragStart", "pivot",
            "moveMent", "dragTrans", "dragObjSpeeds", "momentumAmount", "reduceStrength", "position");

    public static readonly LuaClassBinding OnMoved =
        LuaCallback.Of<global::SceneScrollScript.OnMoved>("SceneScrollScript.OnMoved", f => state => f.Call(state));
}
