using System.Numerics;
using Marlo.Engine;
using Marlo.Engine.Ui;

namespace Marlo.Player.Tests;

/// <summary>
/// A headless design-size screen with a UI root and event camera, on the manual clock, whose frames run as
/// the player's headless tour loop runs them: the feed applied, the frame, the input spent, the tour's tick.
/// </summary>
internal sealed class TourScene : IDisposable
{
    public TourScene()
    {
        Log.ConfigureConsole(false);
        Host = new HeadlessHost();
        Host.World.Screen.Width = 750;
        Host.World.Screen.Height = 1334;
        Root = new SceneObject("UI Root");
        var root = Root.AddComponent<UiRoot>();
        root.FitWidth = true;
        root.FitHeight = true;
        Root.AddComponent<UiPanel>();
        var camera = new SceneObject("Camera");
        camera.Transform.SetParent(Root.Transform, false);
        camera.Transform.LocalPosition = new Vector3(0, 0, -100);
        camera.AddComponent<Camera>();
        camera.AddComponent<UiEventCamera>();
    }

    public HeadlessHost Host { get; }

    public SceneObject Root { get; }

    public InputFeed Feed { get; } = new();

    /// <summary>A touchable box of w × h UI units at a point (UI origin at the screen centre).</summary>
    public SceneObject Box(string name, int w, int h, Vector3 position, int depth = 0, SceneObject? parent = null)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent((parent ?? Root).Transform, false);
        obj.Transform.LocalPosition = position;
        var sprite = obj.AddComponent<UiSprite>();
        sprite.Width = w;
        sprite.Height = h;
        sprite.Depth = depth;
        sprite.HitTarget = true;
        return obj;
    }

    /// <summary>A button whose clicks are counted by the frame they came in.</summary>
    public List<int> Button(string name, Vector3 position, SceneObject? parent = null)
    {
        var button = Box(name, 200, 100, position, 1, parent).AddComponent<UiButton>();
        var clicks = new List<int>();
        UiEventCallback.Add(button.OnClick, () => clicks.Add(Host.World.Time.FrameCount));
        return clicks;
    }

    public TourRunner Tour(string json, Func<string>? bundleUses = null)
    {
        var plan = TourPlan.Parse(json, out var error);
        Assert.True(plan != null, error);
        return new TourRunner(plan!, Feed, null) { BundleUses = bundleUses };
    }

    /// <summary>Runs frames until the tour ends, at most <paramref name="limit"/>.</summary>
    public void Play(TourRunner tour, int limit = 1000, Action<int>? everyFrame = null)
    {
        for (var i = 0; i < limit && !tour.IsFinished; i++)
        {
            Feed.Apply(Host.World.Input);
            Host.Step();
            Host.World.Input.EndFrame();
            everyFrame?.Invoke(Host.World.Time.FrameCount);
            tour.Tick(Host.World);
        }
    }

    public void Dispose() => Host.Dispose();
}
