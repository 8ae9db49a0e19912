using Marlo.Engine.Ui;
using Raylib_cs;

namespace Marlo.Engine.Desktop;

/// <summary>
/// Draws a frame: gathers the toolkit's draw calls and the scene's renderers into one list, orders it by
/// render queue and draws it, all through the UI camera's view.
/// </summary>
internal sealed class SceneDrawer : IDisposable
{
    private readonly TextureCache _textures = new();
    private readonly MaterialShading _shading;
    private readonly FrameDrawList _list = new();

    public SceneDrawer()
    {
        _shading = new MaterialShading(_textures);
        Ui = new UiDrawer(_textures, _shading);
        Renderers = new RendererDrawer(_textures, _shading);
    }

    public RendererDrawer Renderers { get; }

    public UiDrawer Ui { get; }

    public FontCache Fonts => Ui.Fonts;

    public int WidgetsDrawn => Ui.WidgetsDrawn;

    public void Draw(World world, int screenHeight)
    {
        Ui.WidgetsDrawn = 0;
        UiPanels.UpdateAll();
        var camera = UiScreen.ActiveCamera;
        Gather(world, camera);
        _list.Sort();
        // Mirrored widgets and meshes wound either way are drawn from both sides.
        Rlgl.DisableBackfaceCulling();
        for (var i = 0; i < _list.Count; i++)
        {
            ref var item = ref _list[i];
            if (item.Call != null)
            {
                Ui.DrawCall(item.Call, camera, screenHeight);
            }
            else if (item.Renderer != null)
            {
                Renderers.Draw(item.Renderer, CameraFor(item.Renderer, camera), screenHeight);
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        _list.Clear();
    }

    public void Dispose()
    {
        Ui.Dispose();
        _shading.Dispose();
        _textures.Dispose();
    }

    /// <summary>The UI camera when it shows the renderer's layer, else the first camera that does.</summary>
    private static Camera? CameraFor(Renderer renderer, Camera? ui)
    {
        var layer = renderer.SceneObject.Layer;
        if (ui == null || ui.SeesLayer(layer))
        {
            return ui;
        }
        var cameras = Camera.All;
        for (var i = 0; i < cameras.Count; i++)
        {
            if (cameras[i].SeesLayer(layer) && cameras[i].World == renderer.World)
            {
                return cameras[i];
            }
        }
        return null;
    }

    private void Gather(World world, Camera? camera)
    {
        var panels = UiPanels.Ordered;
        // Index loops: enumerating the read-only lists would allocate every frame.
        for (var p = 0; p < panels.Count; p++)
        {
            if (panels[p].World != world)
            {
                continue;
            }
            var calls = panels[p].DrawCalls;
            for (var c = 0; c < calls.Count; c++)
            {
                _list.Add(calls[c]);
            }
        }
        var renderers = world.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (camera != null && CameraFor(r, camera) == null)
            {
                continue;
            }
            _list.Add(r, r.GetSharedMaterial(0)?.RenderQueue ?? Material.DefaultRenderQueue);
        }
    }
}
