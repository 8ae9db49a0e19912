/*
 * Binds a large set of engine types in bulk from their types alone, with Component's binding given
 * to LuaKinds as the base. Classes and enums are added through separate calls, and the result is
 * one read-only list.
 */
using Marlo.Engine;

namespace Marlo.Core;

/// <summary>The engine's scene kinds, assets, requests, store and input, under their own names, with the members the script surface list names.</summary>
internal static class EngineKindWraps
{
    /// <summary>
    /// No member is named here, so unlike the lambdas in EngineWraps, a renamed member of one of
    /// these types causes no compile error at this place. Reading ComponentWrap.Binding makes that
    /// class initialise first. A new engine class goes into Classes and a new enum into Enums.
    /// </summary>
    public static readonly IReadOnlyList<LuaClassBinding> All = new LuaKinds(ComponentWrap.Binding)
        .Classes(
            typeof(Camera), typeof(KeyframeAnimator), typeof(ParticleEmitter), typeof(AudioSource),
            typeof(HitBox2D), typeof(Asset), typeof(Material), typeof(Shader), typeof(Texture),
            typeof(SpriteAtlas), typeof(FontAsset), typeof(TextAsset), typeof(AudioClip), typeof(SceneTemplateAsset),
            typeof(Bundle), typeof(Operation), typeof(BundleOpenOperation), typeof(WebRequest), typeof(KeyValueStore),
            typeof(InputInfo), typeof(LayerNames), typeof(World), typeof(Color), typeof(RectF), typeof(Delay),
            typeof(RealDelay), typeof(EndOfFrame), typeof(Renderer), typeof(MeshRenderer), typeof(MeshFilter), typeof(Mesh),
            typeof(ParticleRenderer), typeof(WorldSprite), typeof(LineStrip), typeof(SkeletonAnimator), typeof(SkeletonData),
            typeof(SkeletonAnimation), typeof(BuiltinShaders), typeof(BuiltinTextures))
        .Enums(
            typeof(AssetKind), typeof(CameraClear), typeof(Key), typeof(TouchPhase), typeof(NetworkReachability),
            typeof(AudioFormat), typeof(ImageFormat))
        .All;
}
