/*
 * Starts icon loads for texture widgets and applies a result only while it still answers the
 * widget's current request. Both entry points go through Begin, which settles the cases that need
 * no load and otherwise returns the widget's AutoTexture. They note its request number, load
 * through ResourceManager and finish in OnArrived, which checks that number before touching the
 * widget.
 */
using Marlo.Engine;
using Marlo.Engine.Ui;
using Marlo.Resource;

namespace Marlo.Core;

/// <summary>Puts icon textures into texture widgets; a late answer never lands on a widget that moved on.</summary>
public class IconModelPool : Singleton<IconModelPool>
{
    public Dictionary<int, List<string>> dicIconLiveAcross = new();

    public void GetIconTexture(string? path, UiTexture? uitexture, TextureLoadedCall? call, bool makePerfect)
    {
        var auto = Begin(path, uitexture, call);
        if (auto == null)
        {
            return;
        }
        var key = path!;
        // This copy stays with the request while the record's own number can move on; OnArrived
        // compares the two.
        var request = auto.m_intRequest;
        ResourceManager.Instance.Load(key, (obj, _) => OnArrived(key, request, uitexture!, auto, obj as Texture ?? (obj as SpriteAtlas)?.Texture, call, makePerfect), uitexture, true);
    }

    public void GetIconTexture2D(string? path, UiTexture? uitexture, TextureLoadedCall? call, bool makePerfect)
    {
        var auto = Begin(path, uitexture, call);
        if (auto == null)
        {
            return;
        }
        var key = path!;
        var request = auto.m_intRequest;
        ResourceManager.Instance.LoadLoader(new ABWwwLoader(key, true, false),
            loader => OnArrived(key, request, uitexture!, auto, (loader as ABWwwLoader)?.texture, call, makePerfect), true);
    }

    /// <summary>
    /// Gives back one use: with two counted, the first call leaves one and the bundle stays loaded.
    /// </summary>
    public void UnloadAsset(string path) => ResourceManager.Instance.Unload(path, true, false);

    public void DestroyAll(int intIconId)
    {
    }

    /// <summary>The common first steps; the widget's record when a load is to start, else none.</summary>
    private static AutoTexture? Begin(string? path, UiTexture? uitexture, TextureLoadedCall? call)
    {
        if (uitexture == null)
        {
            Log.Error("uitexture is null:" + path);
            return null;
        }
        var current = uitexture.SceneObject.GetComponent<AutoTexture>();
        if (string.IsNullOrEmpty(path))
        {
            current?.ReleaseRes();
            return null;
        }
        // The widget's record already has this path, so no second load starts and no further use
        // is counted; call is answered at once if a texture is present.
        if (current != null && current.strName == path)
        {
            if (uitexture.MainTexture != null)
            {
                call?.Invoke(uitexture.MainTexture);
            }
            return null;
        }
        return AutoTexture.Get(uitexture, path, true);
    }

    private void OnArrived(string path, int request, UiTexture uitexture, AutoTexture auto, Texture? texture, TextureLoadedCall? call, bool makePerfect)
    {
        if (auto.isDestroy || auto.m_intRequest != request)
        {
            // The use was counted when the load was requested, so a dropped answer gives it back,
            // and call is not told.
            UnloadAsset(path);
            return;
        }
        auto.m_isArrived = true;
        uitexture.MainTexture = texture;
        if (makePerfect && texture != null)
        {
            uitexture.MakePixelPerfect();
        }
        call?.Invoke(texture);
    }
}
