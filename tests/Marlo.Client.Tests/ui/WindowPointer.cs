using System.Numerics;
using Marlo.Engine;
using Marlo.Engine.Ui;

namespace Marlo.Client.Tests.Ui;

/// <summary>
/// A mouse on the test host's window: it clicks where an object shows, handing window pixels (origin
/// top-left) and button states to the input the way the window backend does, one frame at a time.
/// </summary>
internal sealed class WindowPointer(HeadlessHost host)
{
    private readonly InputFeed _feed = new();

    /// <summary>Presses and releases the left button over the centre of <paramref name="target"/>, a frame each.</summary>
    public void Click(SceneObject target)
    {
        var screen = UiScreen.WorldToScreen(target.Transform.Position);
        var at = new Vector2(screen.X, host.World.Screen.Height - screen.Y);
        foreach (var held in new[] { true, false })
        {
            _feed.SetPointer(at, host.World.Screen.Height);
            _feed.SetButton(0, held);
            Frame();
        }
    }

    /// <summary>
    /// Presses over <paramref name="target"/>, moves by <paramref name="by"/> window pixels (y down) in
    /// <paramref name="steps"/> frames and releases there.
    /// </summary>
    public void Drag(SceneObject target, Vector2 by, int steps = 8)
    {
        var screen = UiScreen.WorldToScreen(target.Transform.Position);
        var at = new Vector2(screen.X, host.World.Screen.Height - screen.Y);
        _feed.SetPointer(at, host.World.Screen.Height);
        _feed.SetButton(0, true);
        Frame();
        for (var i = 1; i <= steps; i++)
        {
            _feed.SetPointer(at + (by * i / steps), host.World.Screen.Height);
            Frame();
        }
        _feed.SetButton(0, false);
        Frame();
    }

    /// <summary>Types text as the window's text input hands it over, in one frame.</summary>
    public void Type(string text)
    {
        _feed.AddText(text);
        Frame();
    }

    /// <summary>Presses and releases a key, a frame each.</summary>
    public void Key(Key key)
    {
        foreach (var held in new[] { true, false })
        {
            _feed.SetKey(key, held);
            Frame();
        }
    }

    public void Frame()
    {
        _feed.Apply(host.World.Input);
        host.Step();
        host.World.Input.EndFrame();
    }
}
