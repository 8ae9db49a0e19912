using System.Numerics;
using Marlo.Engine.Ui;

namespace Marlo.Engine.Ui.Tests;

/// <summary>
/// A headless world with a UI root and its event camera on a 750 × 1334 screen, where one UI unit is one
/// pixel and the screen centre is the UI origin.
/// </summary>
public sealed class UiScene : IDisposable
{
    public UiScene(int width = 750, int height = 1334)
    {
        Log.ConfigureConsole(false);
        Host = new HeadlessHost();
        Host.World.Screen.Width = width;
        Host.World.Screen.Height = height;
        RootObject = new SceneObject("UI Root");
        Root = RootObject.AddComponent<UiRoot>();
        Root.FitWidth = true;
        Root.FitHeight = true;
        RootPanel = RootObject.AddComponent<UiPanel>();
        var cam = new SceneObject("Camera");
        cam.Transform.SetParent(RootObject.Transform, false);
        cam.Transform.LocalPosition = new Vector3(0, 0, -100);
        cam.AddComponent<Camera>();
        EventCamera = cam.AddComponent<UiEventCamera>();
    }

    public HeadlessHost Host { get; }

    public SceneObject RootObject { get; }

    public UiRoot Root { get; }

    public UiPanel RootPanel { get; }

    public UiEventCamera EventCamera { get; }

    public InputState Input => Host.World.Input;

    public T Add<T>(string name, Transform? parent = null, Vector3? position = null) where T : Component, new()
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent ?? RootObject.Transform, false);
        obj.Transform.LocalPosition = position ?? Vector3.Zero;
        return obj.AddComponent<T>();
    }

    public UiSprite Box(string name, int w, int h, Vector3 position, int depth = 0, Transform? parent = null)
    {
        var s = Add<UiSprite>(name, parent, position);
        s.Width = w;
        s.Height = h;
        s.Depth = depth;
        s.HitTarget = true;
        return s;
    }

    /// <summary>UI point (origin at screen centre) to a screen pixel.</summary>
    public static Vector2 Px(float x, float y) => new(375 + x, 667 + y);

    public void Frame() => Host.Step();

    /// <summary>Runs one frame with the mouse at a point, held or not.</summary>
    public void Mouse(Vector2 position, bool held)
    {
        Input.MousePosition = position;
        Input.SetMouseButton(0, held);
        Host.Step();
        Input.EndFrame();
    }

    public void Touch(int finger, Vector2 position, TouchPhase phase)
    {
        Input.Touches.Clear();
        Input.Touches.Add(new TouchPoint(finger, position, Vector2.Zero, phase));
        Host.Step();
        Input.Touches.Clear();
    }

    public void Dispose() => Host.Dispose();
}
