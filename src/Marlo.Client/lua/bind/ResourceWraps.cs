/*
 * Binds the classes that load, pool and show resources, together with the delegate types through
 * which they report back. Components build on ComponentWrap's binding, while several managers
 * build on SingletonWrap's and also offer a constructor. Members are listed as strings and
 * callbacks as lambdas that pass their arguments on to the script function in order. All collects
 * both sorts of binding.
 */
using Marlo.Engine;
using Marlo.Resource;

namespace Marlo.Core;

/// <summary>The resource manager, the pools, the layers, the screens and shaders, and sound, with their callback types.</summary>
internal static class ResourceWraps
{
    /// <summary>
    /// As a component this has no constructor here; the listed Instance is the way for a script to
    /// get hold of it.
    /// </summary>
    public static readonly LuaClassBinding ResourceManager =
        new LuaClass<Resource.ResourceManager>("Marlo.Resource.ResourceManager", ComponentWrap.Binding)
            .With("EncryptBytes", "DecryptBytes", "ListLoader", "GetAbName", "CompareVersion", "FlagMissingLuaFile", "FlagMissingResFile",
                "GetResLocation", "SetLoadingConfig", "DownModules", "UnloadUnusedAssets", "Cache", "Load", "LoadLoader", "Unload",
                "intLoaderLimit", "isForceUnLoad", "isDebug", "Instance");

    /// <summary>
    /// The script function receives both arguments in the delegate's order, the loaded object first
    /// and the extra parameters second.
    /// </summary>
    public static readonly LuaClassBinding ResourceCallback =
        LuaCallback.Of<Resource.ResourceCallback>("Marlo.Resource.ResourceCallback", f => (obj, parms) => f.Call(obj, parms));

    /// <summary>
    /// The script name places the delegate inside AssetBundleLoader, although the host type sits
    /// directly in Marlo.Resource. Scripts know it by this string, so bringing the two into line
    /// would break them.
    /// </summary>
    public static readonly LuaClassBinding OnLoaderLoaded =
        LuaCallback.Of<Resource.OnLoaderLoaded>("Marlo.Resource.AssetBundleLoader.OnLoaderLoaded", f => loader => f.Call(loader));

    /// <summary>
    /// No constructor is offered, since this is a component and is attached to a scene object, not
    /// created on its own.
    /// </summary>
    public static readonly LuaClassBinding GameModelItem = new LuaClass<Core.GameModelItem>("Marlo.Core.GameModelItem", ComponentWrap.Binding)
        .With("HideItem", "ShowItem", "IsShow", "Release", "Destroy", "ds", "modelUrl", "itemPoolType", "freeInPool", "modelPool");

    /// <summary>
    /// Scripts can use the shared pool through the singleton base or construct one. GetSeedFinish
    /// and GetModeFinish, bound below, are the callback types nested in this class.
    /// </summary>
    public static readonly LuaClassBinding GameModelPool =
        new LuaClass<Core.GameModelPool>("Marlo.Core.GameModelPool", SingletonWrap.Of<Core.GameModelPool>())
            .Constructible(() => new Core.GameModelPool())
            .With("GetPoolType", "GetPath", "HaveSeed", "SeedModel", "GetModel", "FreeModel", "DestroyModel", "UnLoad", "DestroyAll",
                "fltAutoClearTime", "dicLiveAcross");

    /// <summary>
    /// Has neither a base binding nor a singleton: a script creates as many of these as it needs.
    /// </summary>
    public static readonly LuaClassBinding PoolTypeVo = new LuaClass<Core.PoolTypeVo>("Marlo.Core.PoolTypeVo")
        .Constructible(() => new Core.PoolTypeVo())
        .With("strPath", "bContain", "bContainAnim", "bCharacter", "bEffectReset", "intCount");

    /// <summary>
    /// The script function gets the single value the pool passes; the dotted script name follows
    /// the nesting of the host type.
    /// </summary>
    public static readonly LuaClassBinding GetSeedFinish =
        LuaCallback.Of<Core.GameModelPool.GetSeedFinish>("Marlo.Core.GameModelPool.GetSeedFinish", f => ok => f.Call(ok));

    public static readonly LuaClassBinding GetModeFinish =
        LuaCallback.Of<Core.GameModelPool.GetModeFinish>("Marlo.Core.GameModelPool.GetModeFinish", f => item => f.Call(item));

    /// <summary>
    /// Follows the same pattern as GameModelPool, with a singleton base and a constructor, but its
    /// callback type TextureLoadedCall is not nested in it.
    /// </summary>
    public static readonly LuaClassBinding IconModelPool =
        new LuaClass<Core.IconModelPool>("Marlo.Core.IconModelPool", SingletonWrap.Of<Core.IconModelPool>())
            .Constructible(() => new Core.IconModelPool())
            .With("UnloadAsset", "GetIconTexture2D", "GetIconTexture", "DestroyAll", "dicIconLiveAcross");

    public static readonly LuaClassBinding TextureLoadedCall =
        LuaCallback.Of<Core.TextureLoadedCall>("Marlo.Core.TextureLoadedCall", f => texture => f.Call(texture));

    public static readonly LuaClassBinding ShaderManager =
        new LuaClass<Core.ShaderManager>("Marlo.Core.ShaderManager", SingletonWrap.Of<Core.ShaderManager>())
            .Constructible(() => new Core.ShaderManager())
            .With("Init", "GetShader", "GetShaderName");

    /// <summary>
    /// LoadUIFinish below is its nested callback type, and passes two arguments on to the script
    /// like ResourceCallback.
    /// </summary>
    public static readonly LuaClassBinding UIModelManager =
        new LuaClass<Core.UIModelManager>("Marlo.Core.UIModelManager", SingletonWrap.Of<Core.UIModelManager>())
            .Constructible(() => new Core.UIModelManager())
            .With("DestroyAll", "UnLoad", "GetAssetObject", "GetUIObject", "DestroyUIObject", "AddChild", "GetRootPath");

    public static readonly LuaClassBinding LoadUIFinish =
        LuaCallback.Of<Core.UIModelManager.LoadUIFinish>("Marlo.Core.UIModelManager.LoadUIFinish", f => (obj, parms) => f.Call(obj, parms));

    /// <summary>
    /// The class is in the global namespace, hence the global:: prefix and a script name without
    /// Marlo.Core.
    /// </summary>
    public static readonly LuaClassBinding LayerManager =
        new LuaClass<global::LayerManager>("LayerManager", SingletonWrap.Of<global::LayerManager>())
            .Constructible(() => new global::LayerManager())
            .With("UIEventCamera", "UIRoot2D", "uiPool", "ModelRoot", "SoundRoot");

    /// <summary>
    /// No SingletonWrap base here: the shared object is reached through the listed Instance member,
    /// next to a constructor.
    /// </summary>
    public static readonly LuaClassBinding SoundManager = new LuaClass<Core.SoundManager>("Marlo.Core.SoundManager")
        .Constructible(() => new Core.SoundManager())
        .With("Update", "PlaySound", "StopSound", "PauseSound", "ResumeSound", "ClearSound", "IsActiving", "StopAllSound", "StopAllEffect",
            "StopAllMusic", "EnableSound", "ClearSoundAndMusic", "ClearEffect", "StopMusic", "Instance", "fltSoundVolume", "fltMusicVolume");

    /// <summary>
    /// Callback types belong in this list as much as classes do, because a script needs their
    /// bindings to make a delegate from a function. The array is built anew on each read.
    /// </summary>
    public static IEnumerable<LuaClassBinding> All => new[]
    {
        ResourceManager, ResourceCallback, OnLoaderLoaded, GameModelItem, GameModelPool, PoolTypeVo, GetSeedFinish, GetModeFinish,
        IconModelPool, TextureLoadedCall, ShaderManager, UIModelManager, LoadUIFinish, LayerManager, SoundManager,
    };
}
