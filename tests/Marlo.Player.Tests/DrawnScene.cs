using System.Numerics;
using Marlo.Engine;
using Marlo.Engine.Desktop;
using Marlo.Engine.Ui;

namespace Marlo.Player.Tests;

/// <summary>
/// A world drawn in the fixture's 750 × 1334 window on a manual clock: a UI root (one UI unit is one pixel,
/// the origin at the screen centre) with its camera. <see cref="Shot"/> runs one frame and returns its picture.
/// </summary>
internal sealed class DrawnScene : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("marlo-drawn-").FullName;
    private readonly GameLoop _loop;
    private int _shots;

    public DrawnScene(WindowFixture fixture)
    {
        Assert.True(fixture.Window != null, fixture.Problem);
        Window = fixture.Window!;
        World = new World();
        World.MakeCurrent();
        Window.Attach(World);
        _loop = new GameLoop(World, Clock) { Renderer = Window };
        RootObject = new SceneObject("UI Root");
        RootObject.Layer = LayerNames.NameToLayer("UI");
        var root = RootObject.AddComponent<UiRoot>();
        root.FitWidth = true;
        root.FitHeight = true;
        RootObject.AddComponent<UiPanel>();
        var cam = new SceneObject("Camera") { Layer = RootObject.Layer };
        cam.Transform.SetParent(RootObject.Transform, false);
        cam.Transform.LocalPosition = new Vector3(0, 0, -100);
        cam.AddComponent<Camera>().CullingMask = 1 << RootObject.Layer;
        cam.AddComponent<UiEventCamera>();
    }

    public DesktopWindow Window { get; }

    public World World { get; }

    public ManualClock Clock { get; } = new();

    public SceneObject RootObject { get; }

    public T Add<T>(string name, Transform? parent = null, Vector3? position = null) where T : Component, new()
    {
        var obj = new SceneObject(name) { Layer = RootObject.Layer };
        obj.Transform.SetParent(parent ?? RootObject.Transform, false);
        obj.Transform.LocalPosition = position ?? Vector3.Zero;
        return obj.AddComponent<T>();
    }

    /// <summary>Runs a frame <paramref name="seconds"/> after the last one.</summary>
    public void Step(float seconds = 1f / 30)
    {
        Clock.Advance(seconds);
        _loop.RunFrame();
    }

    /// <summary>Runs one frame and returns what it drew.</summary>
    public Screenshot Shot(float seconds = 1f / 30)
    {
        var path = Path.Combine(_folder, $"shot{++_shots}.png");
        Assert.True(World.Screen.RequestCapture(path, null));
        Step(seconds);
        return Screenshot.Load(path);
    }

    /// <summary>A UI point (origin at the screen centre, y up) as a pixel of the picture (top-left origin).</summary>
    public static (int X, int Y) Pixel(float x, float y) => ((int)MathF.Round(375 + x), (int)MathF.Round(667 - y));

    /// <summary>An atlas whose picture is the filled rectangles (pixels from the top-left), with the named sprites.</summary>
    public SpriteAtlas Atlas(int width, int height, (int X, int Y, int W, int H, Raylib_cs.Color C)[] fills, params (string Name, SpriteRect Rect)[] sprites)
    {
        var image = Raylib_cs.Raylib.GenImageColor(width, height, new Raylib_cs.Color(0, 0, 0, 0));
        foreach (var f in fills)
        {
            Raylib_cs.Raylib.ImageDrawRectangle(ref image, f.X, f.Y, f.W, f.H, f.C);
        }
        var file = Path.Combine(_folder, $"atlas{sprites.Length}-{width}x{height}.png");
        Assert.True(Raylib_cs.Raylib.ExportImage(image, file));
        Raylib_cs.Raylib.UnloadImage(image);
        var texture = Texture.Decode(File.ReadAllBytes(file), "atlas")!;
        return new SpriteAtlas("atlas", texture, sprites.Select(s => new KeyValuePair<string, SpriteRect>(s.Name, s.Rect)));
    }

    public void Dispose()
    {
        World.Shutdown();
        if (Environment.GetEnvironmentVariable("MARLO_KEEP_SHOTS") is { Length: > 0 } keep)
        {
            Directory.CreateDirectory(keep);
            foreach (var f in Directory.GetFiles(_folder, "shot*.png"))
            {
                File.Copy(f, Path.Combine(keep, Path.GetFileName(_folder) + "-" + Path.GetFileName(f)), true);
            }
        }
        try
        {
            Directory.Delete(_folder, true);
        }
        catch (IOException)
        {
        }
    }
}
