namespace Marlo.Core;

/// <summary>
/// Every class bound into a new state. Binding a class: write its <c>...Wrap</c> file under bind/ with a
/// <see cref="LuaClass{T}"/> naming the script-visible members (or, for a platform kind, add it to a
/// <see cref="LuaKinds"/> list and its members to ScriptSurface.txt), and list it here (bases before their
/// derived classes is not required: a base is bound first on its own). Every change shows in
/// ScriptSurface.txt, which a test holds to these bindings.
/// </summary>
public static class LuaHostBindings
{
    private static readonly Lazy<IReadOnlyList<LuaClassBinding>> s_all = new(Build);

    public static IReadOnlyList<LuaClassBinding> All => s_all.Value;

    private static IReadOnlyList<LuaClassBinding> Build() => new[]
    {
        CoreApiWraps.ObjComTools,
        CoreApiWraps.ActiveEventListener,
        CoreApiWraps.VoidDelegate,
        CoreApiWraps.BoolDelegate,
        UpdateWraps.UpdateParmsData,
        UpdateWraps.SilentDownManager,
        NetWraps.GameNetWork,
        KeyWordToolsWrap.Binding,
        NetWraps.HttpMgr,
        NetWraps.BasicByteOperation,
        NetWraps.OnLuaSocketMessage,
        NetWraps.HttpCallback,
        EngineWraps.LogType,
        EngineWraps.DevicePlatform,
        EngineWraps.Log,
        EngineWraps.GameTime,
        EngineWraps.ScreenInfo,
        EngineWraps.AppInfo,
        EngineWraps.Vector3,
        SceneObjectWrap.Binding,
        TransformWrap.Binding,
        ComponentWrap.Binding,
        FrameTaskWrap.Binding,
        AppFacdeWrap.Binding,
        BasicProxyWrap.Binding,
        LuaToCsInterfaceWrap.Binding,
        ByteWriterWrap.Binding,
        ByteReaderWrap.Binding,
        CallbackWraps.UpdateFinishCallback,
        CallbackWraps.Action,
        CallbackWraps.ActionBool,
        PlatformWraps.SDKInterface,
        PlatformWraps.RecordInterface,
        PlatformWraps.RecordManager,
        SceneScrollScriptWrap.Binding,
        SceneScrollScriptWrap.OnMoved,
        ScreenshotWrap.Binding,
    }.Concat(ResourceWraps.All).Concat(TweenWraps.All).Concat(RenderOrderWraps.All).Concat(ScrollPageWraps.All).Concat(ToolkitWraps.All).Concat(EngineKindWraps.All).Concat(BaseLibraryWraps.All).ToList();
}
