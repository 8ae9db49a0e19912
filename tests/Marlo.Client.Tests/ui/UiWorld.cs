using System.Numerics;
using Marlo.Engine;
using Marlo.Engine.Ui;

namespace Marlo.Client.Tests.Ui;

/// <summary>A headless world with a UI root, its panel and camera, on a screen of the given size.</summary>
internal sealed class UiWorld : IDisposable
{
    public UiWorld(int width = 750, int height = 1334)
    {
        Log.ConfigureConsole(false);
        Host = new HeadlessHost();
        Host.World.Screen.Width = Host.World.Screen.DisplayWidth = width;
        Host.World.Screen.Height = Host.World.Screen.DisplayHeight = height;
        Root = new SceneObject("UI Root");
        var root = Root.AddComponent<UiRoot>();
        root.FitWidth = true;
        Root.AddComponent<UiPanel>();
        var camera = new SceneObject("Camera");
        camera.Transform.SetParent(Root.Transform, false);
        camera.AddComponent<Camera>();
        camera.AddComponent<UiEventCamera>();
    }

    public HeadlessHost Host { get; }

    public SceneObject Root { get; }

    public SceneObject Child(string name, SceneObject? parent = null, Vector3? position = null)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent((parent ?? Root).Transform, false);
        obj.Transform.LocalPosition = position ?? Vector3.Zero;
        return obj;
    }

    /// <summary>UI point (origin at the screen centre) to a screen pixel on the default screen, where one unit is one pixel.</summary>
    public static Vector2 Px(float x, float y = 0) => new(375 + x, 667 + y);

    /// <summary>Puts the mouse at a point, held or not, and runs one frame.</summary>
    public void Mouse(Vector2 at, bool held)
    {
        var input = Host.World.Input;
        input.MousePosition = at;
        input.SetMouseButton(0, held);
        Host.Step();
        input.EndFrame();
    }

    public void Dispose() => Host.Dispose();
}
