using System.Numerics;
using Marlo.Engine.Ui;

namespace Marlo.Engine.Ui.Tests;

/// <summary>
/// Clicks as the window backend delivers them: window pixels (origin top-left, y down) and button states
/// read between frames into an <see cref="InputFeed"/>, applied at each frame's start, spent at its end.
/// </summary>
public sealed class WindowPointerTests
{
    // The button: 200 × 100 UI units centred at UI (100, -200), so x 0..200 and y -250..-150.
    private static readonly Vector3 ButtonAt = new(100, -200, 0);

    public static TheoryData<int, int, float, float, bool> Clicks => new()
    {
        // The design-size window: one UI unit per pixel.
        { 750, 1334, 100, -200, true },
        { 750, 1334, 195, -245, true },
        { 750, 1334, 205, -200, false },
        { 750, 1334, 100, -140, false },
        { 750, 1334, -100, 200, false },
        // Scaled down to fit a smaller screen: half size, and the size a 1024-pixel-high screen gives.
        { 375, 667, 100, -200, true },
        { 375, 667, 10, -160, true },
        { 375, 667, -10, -200, false },
        { 529, 942, 190, -155, true },
        { 529, 942, 100, -265, false },
        // Wider than the design: fitted by height, the design centred.
        { 1000, 1334, 5, -200, true },
        { 1000, 1334, -5, -200, false },
    };

    [Theory]
    [MemberData(nameof(Clicks))]
    public void A_click_at_a_window_pixel_reaches_the_button_under_it(int width, int height, float uiX, float uiY, bool hits)
    {
        using var scene = new UiScene(width, height);
        var clicks = Button(scene);
        var feed = new InputFeed();
        var at = WindowPixel(width, height, uiX, uiY);

        Read(feed, at, height, held: false);
        Frame(scene, feed);
        Read(feed, at, height, held: true);
        Frame(scene, feed);
        Read(feed, at, height, held: false);
        Frame(scene, feed);

        Assert.Equal(hits ? 1 : 0, clicks.Count);
    }

    [Fact]
    public void A_press_and_release_read_before_one_frame_still_click_once()
    {
        using var scene = new UiScene(529, 942);
        var clicks = Button(scene);
        var feed = new InputFeed();
        var inside = WindowPixel(529, 942, 100, -200);
        Read(feed, inside, 942, held: true);
        Read(feed, inside, 942, held: false);
        // Two clicks read between the same two frames: both are played out, one change per frame.
        Read(feed, inside, 942, held: true);
        Read(feed, inside, 942, held: false);
        feed.SetPointer(WindowPixel(529, 942, -300, 400), 942);

        for (var i = 0; i < 5; i++)
        {
            Frame(scene, feed);
        }

        Assert.Equal(2, clicks.Count);
        // Once the replay is over the pointer is where the mouse is now.
        Assert.Equal(new Vector2(WindowPixel(529, 942, -300, 400).X, 942 - WindowPixel(529, 942, -300, 400).Y), scene.Input.MousePosition);
    }

    [Fact]
    public void A_quick_key_tap_is_seen_in_one_frame_and_text_arrives_once()
    {
        using var scene = new UiScene();
        var feed = new InputFeed();
        feed.SetKey(Key.Enter, true);
        feed.SetKey(Key.Enter, false);
        feed.AddText("中");
        feed.AddText("a");
        feed.Apply(scene.Input);
        Assert.True(scene.Input.KeyDown(Key.Enter));
        Assert.Equal("中a", scene.Input.TextInput);
        scene.Input.EndFrame();
        feed.Apply(scene.Input);
        Assert.False(scene.Input.KeyDown(Key.Enter) || scene.Input.KeyHeld(Key.Enter));
        Assert.Equal(string.Empty, scene.Input.TextInput);
    }

    private static List<int> Button(UiScene scene)
    {
        var button = scene.Box("btn", 200, 100, ButtonAt).SceneObject.AddComponent<UiButton>();
        var clicks = new List<int>();
        UiEventCallback.Add(button.OnClick, () => clicks.Add(scene.Host.World.Time.FrameCount));
        return clicks;
    }

    /// <summary>Where a UI point shows in a window of that size: the design fitted inside it and centred.</summary>
    private static Vector2 WindowPixel(int width, int height, float uiX, float uiY)
    {
        var scale = Math.Min(width / 750f, height / 1334f);
        return new Vector2(width / 2f + uiX * scale, height / 2f - uiY * scale);
    }

    private static void Read(InputFeed feed, Vector2 at, int height, bool held)
    {
        feed.SetPointer(at, height);
        feed.SetButton(0, held);
    }

    private static void Frame(UiScene scene, InputFeed feed)
    {
        feed.Apply(scene.Input);
        scene.Host.Step();
        scene.Input.EndFrame();
    }
}
