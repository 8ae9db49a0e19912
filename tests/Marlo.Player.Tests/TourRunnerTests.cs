/*
 * Plays short JSON plans against a small in-process UI and checks the frame, the pointer position
 * and the failure line of each step. A test builds its widgets in a TourScene, turns a plan into a
 * TourRunner and calls Play, which steps the world, runs the test's everyFrame callback and then
 * ticks the tour. A change made in the callback is therefore visible to the tour in that same
 * frame, and the exact frame numbers asserted here depend on that order. Theories pair a case that
 * comes true with one that runs out of its budget.
 */
using System.Numerics;
using Marlo.Engine;
using Marlo.Engine.Ui;

namespace Marlo.Player.Tests;

/// <summary>A tour's steps on a small screen: what a click waits for, where it lands, how a step fails.</summary>
public sealed class TourRunnerTests : IDisposable
{
    /// <summary>
    /// Built anew for each test, because xUnit creates one instance per test; frame counts thus
    /// start afresh.
    /// </summary>
    private readonly TourScene _scene = new();

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void A_click_goes_in_through_the_input_feed_and_the_event_camera_and_clicks_once()
    {
        var clicks = _scene.Button("Ok", new Vector3(100, -200, 0));
        var pressed = new List<string?>();
        // A press is recorded as the object's name and a release as null, so the list shows both
        // the order and the target.
        void OnPress(SceneObject? obj, bool down) => pressed.Add(down ? obj?.Name : null);
        // The event is static, so the handler must come off in the finally block or it would go on
        // recording presses from later tests.
        UiEventCamera.GlobalPress += OnPress;
        // The three extra frames keep the world running after the click, so that a second click
        // would still be counted.
        using var tour = _scene.Tour("""{"steps":[{"click":"Ok"},{"frames":3}]}""");
        try
        {
            _scene.Play(tour);
        }
        finally
        {
            UiEventCamera.GlobalPress -= OnPress;
        }

        Assert.True(tour.Succeeded, tour.Failure);
        Assert.Single(clicks);
        // The press was a real one at the button's centre, then the release.
        Assert.Equal(["Ok", null], pressed);
        // Screen centre plus the button's offset: 750 / 2 + 100 = 475 and 1334 / 2 - 200 = 467,
        // with y growing upwards.
        Assert.Contains(_scene.Host.Logs, l => l.Message.Contains("click at (475,467) on UI Root/Ok", StringComparison.Ordinal));
    }

    public static TheoryData<UiTweenStyle, bool> Tweens => new()
    {
        // A screen sliding in: the click waits until it has stopped.
        { UiTweenStyle.Once, true },
        // A glow that pulses for ever is no transition: the click does not wait for it.
        { UiTweenStyle.Loop, false },
    };

    [Theory]
    [MemberData(nameof(Tweens))]
    public void A_click_waits_while_a_transition_plays_on_the_screen(UiTweenStyle style, bool waits)
    {
        // The tween sits on the parent, not on the button, so the click has to take notice of
        // transitions further up the tree.
        var screen = new SceneObject("Screen");
        screen.Transform.SetParent(_scene.Root.Transform, false);
        var clicks = _scene.Button("Ok", Vector3.Zero, screen);
        UiTween tween;
        if (style == UiTweenStyle.Once)
        {
            screen.Transform.LocalPosition = new Vector3(600, 0, 0);
            tween = UiTweenPosition.Begin(screen, 0.5f, Vector3.Zero);
        }
        else
        {
            tween = UiTween.Begin<UiTweenAlpha>(screen, 0.5f);
            tween.Style = UiTweenStyle.Loop;
        }
        // Stays -1 until the first frame on which the tween is found disabled, then keeps that
        // frame number.
        var ended = -1;
        using var tour = _scene.Tour("""{"steps":[{"click":"Screen/Ok"}]}""");

        _scene.Play(tour, everyFrame: frame => ended = ended < 0 && !tween.Enabled ? frame : ended);

        Assert.True(tour.Succeeded, tour.Failure);
        Assert.Single(clicks);
        if (waits)
        {
            // The click must come strictly after the frame on which the slide was seen to end.
            Assert.True(ended > 0 && clicks[0] > ended, $"clicked at frame {clicks[0]}, the slide ended at {ended}");
        }
        else
        {
            // The pulse has to be running still, and the click must have come within the first
            // five frames.
            Assert.True(tween.Enabled && clicks[0] <= 5, $"clicked at frame {clicks[0]}");
        }
    }

    [Fact]
    public void An_early_click_lands_while_the_screen_still_slides_in()
    {
        var screen = new SceneObject("Screen");
        screen.Transform.SetParent(_scene.Root.Transform, false);
        // The screen starts 300 units too high and needs a full second to arrive, far longer than
        // an early click should take.
        screen.Transform.LocalPosition = new Vector3(0, 300, 0);
        var clicks = _scene.Button("Ok", Vector3.Zero, screen);
        var tween = UiTweenPosition.Begin(screen, 1f, Vector3.Zero);
        using var tour = _scene.Tour("""{"steps":[{"click":"Screen/Ok","early":true}]}""");

        _scene.Play(tour);

        Assert.True(tour.Succeeded, tour.Failure);
        Assert.Single(clicks);
        // A tween still enabled when the tour is over proves that the click landed before the
        // slide ended.
        Assert.True(tween.Enabled, "the click waited for the slide");
    }

    /// <summary>
    /// Without a named hit object the covering area blocks the click. The step starts at frame 1,
    /// so a budget of 10 runs out at frame 11.
    /// </summary>
    public static TheoryData<string?, string?> DragAreas => new()
    {
        { null, "tour: step 1/1 (click Pages/Cell2) failed at frame 11: not done within 10 frames: UI Root/Pages/Area is on top of it" },
        { "Pages/Area", null },
    };

    [Theory]
    [MemberData(nameof(DragAreas))]
    public void A_cell_under_a_scrollers_drag_area_is_clicked_through_the_area_the_plan_names(string? hit, string? failure)
    {
        var pages = new SceneObject("Pages");
        pages.Transform.SetParent(_scene.Root.Transform, false);
        // At depth 9 and 700 × 400 units the area lies over both cells and takes the pointer in
        // their place.
        var area = _scene.Box("Area", 700, 400, Vector3.Zero, depth: 9, parent: pages);
        var clicked = new List<Vector2>();
        // Records where the pointer was, not only that a click came: the area is the receiver
        // either way, so the position alone tells which cell was meant.
        UiEventListener.Get(area).OnClick = _ => clicked.Add(_scene.Host.World.Input.MousePosition);
        foreach (var (name, x) in new[] { ("Cell1", -150f), ("Cell2", 150f) })
        {
            var cell = new SceneObject(name);
            cell.Transform.SetParent(pages.Transform, false);
            cell.Transform.LocalPosition = new Vector3(x, 0, 0);
            var frame = cell.AddComponent<UiSprite>();
            frame.Width = 280;
            frame.Height = 380;
        }
        // "hit" is added only when the case names one, so the null case tests a plan without that
        // key.
        var step = new System.Text.Json.Nodes.JsonObject { ["click"] = "Pages/Cell2", ["budget"] = 10 };
        if (hit != null)
        {
            step["hit"] = hit;
        }
        using var tour = _scene.Tour("""{"steps":[""" + step.ToJsonString() + "]}");

        _scene.Play(tour);

        // A null failure is the expected result of the second case, so this one comparison covers
        // both cases.
        Assert.Equal(failure, tour.Failure);
        // The area takes the press at the second cell's centre, where the scroller would look for a cell.
        Assert.Equal(hit == null ? [] : [new Vector2(525, 667)], clicked);
    }

    [Fact]
    public void A_drag_moves_the_pointer_by_its_distance_and_does_not_click()
    {
        var area = _scene.Box("Map", 700, 600, Vector3.Zero);
        var events = new List<string>();
        var moved = Vector2.Zero;
        var listener = UiEventListener.Get(area);
        listener.OnDragStart = _ => events.Add("start");
        // Sums the movement over all drag events, so the test does not depend on how the distance
        // is split across the 12 frames.
        listener.OnDrag = (_, delta) => moved += delta;
        listener.OnDragEnd = _ => events.Add("end");
        listener.OnClick = _ => events.Add("click");
        // The two closing frames leave room for a late click event, which would then appear in the
        // list and fail the test.
        using var tour = _scene.Tour("""{"steps":[{"drag":"Map","by":[-300,40],"over":12},{"frames":2}]}""");

        _scene.Play(tour);

        Assert.True(tour.Succeeded, tour.Failure);
        Assert.Equal(["start", "end"], events);
        Assert.Equal(new Vector2(-300, 40), moved);
    }

    [Fact]
    public void A_click_on_a_moving_button_waits_until_it_stands_still()
    {
        var clicks = _scene.Button("Ok", Vector3.Zero);
        var button = SceneObject.Find("Ok")!;
        using var tour = _scene.Tour("""{"steps":[{"click":"Ok"}]}""");

        // Moved by hand (no tween) until frame 20.
        _scene.Play(tour, everyFrame: frame => button.Transform.LocalPosition = new Vector3(frame <= 20 ? frame : 20, 0, 0));

        Assert.True(tour.Succeeded, tour.Failure);
        // The callback moves the button after each world step, last at frame 20. Frame 21 is the
        // first without movement, and the click has to come later still.
        Assert.True(Assert.Single(clicks) > 21, $"clicked at frame {clicks[0]}");
    }

    /// <summary>
    /// The frame at which the curtain is switched off; null leaves it up for the whole run.
    /// </summary>
    public static TheoryData<int?> Curtains => new() { null, 30 };

    [Theory]
    [MemberData(nameof(Curtains))]
    public void A_click_on_a_covered_button_waits_for_the_cover_to_go_and_fails_when_it_stays(int? liftedAt)
    {
        var clicks = _scene.Button("Ok", Vector3.Zero);
        // Covers the whole 750 × 1334 screen at depth 5, above the button's depth of 1.
        var curtain = _scene.Box("Curtain", 750, 1334, Vector3.Zero, depth: 5);
        using var tour = _scene.Tour("""{"steps":[{"click":"Ok","budget":60}]}""");

        _scene.Play(tour, everyFrame: frame => curtain.SetActive(liftedAt == null || frame < liftedAt));

        if (liftedAt == null)
        {
            Assert.Empty(clicks);
            // The budget counts from frame 1, so 60 frames are used up at frame 61, and the line
            // names the object in the way.
            Assert.Equal("tour: step 1/1 (click Ok) failed at frame 61: not done within 60 frames: UI Root/Curtain is on top of it", tour.Failure);
        }
        else
        {
            Assert.True(tour.Succeeded, tour.Failure);
            Assert.True(Assert.Single(clicks) > liftedAt);
        }
    }

    /// <summary>
    /// Each case pairs a step with its whole failure line. All have a budget of 5 from frame 1 and
    /// so fail at frame 6. In the last one the label is there, but the button around it takes the
    /// pointer.
    /// </summary>
    public static TheoryData<string, string> NeverTrue => new()
    {
        { """{"wait":"Missing","budget":5}""", "tour: step 1/1 (wait Missing) failed at frame 6: not done within 5 frames: Missing is not there (or not active)" },
        { """{"wait":"Ok/Label","text":"Done","budget":5}""", "tour: step 1/1 (wait Ok/Label \"Done\") failed at frame 6: not done within 5 frames: its label shows \"Start\"" },
        { """{"wait":"Ok/Label","not":"Start","budget":5}""", "tour: step 1/1 (wait Ok/Label not \"Start\") failed at frame 6: not done within 5 frames: its label shows \"Start\"" },
        { """{"gone":"Ok","budget":5}""", "tour: step 1/1 (gone Ok) failed at frame 6: not done within 5 frames: still there" },
        { """{"log":"never said","budget":5}""", "tour: step 1/1 (log \"never said\") failed at frame 6: not done within 5 frames: no log line with \"never said\"" },
        { """{"click":"Ok/Label","budget":5}""", "tour: step 1/1 (click Ok/Label) failed at frame 6: not done within 5 frames: UI Root/Ok is on top of it" },
    };

    [Theory]
    [MemberData(nameof(NeverTrue))]
    public void A_step_that_never_comes_true_fails_after_its_budget_with_one_line_that_says_why(string step, string line)
    {
        // The button has to exist first, because Label looks up "Ok" to use as its parent.
        _scene.Button("Ok", Vector3.Zero);
        Label("Start");
        using var tour = _scene.Tour("""{"steps":[""" + step + "]}");

        _scene.Play(tour);

        Assert.Equal(line, tour.Failure);
        // Exactly one error line from the tour may be logged, so a failure reported twice is
        // caught as well.
        Assert.Single(_scene.Host.Logs, l => l.Type == LogType.Error && l.Message.StartsWith("tour: ", StringComparison.Ordinal));
    }

    [Fact]
    public void Steps_come_true_in_order_and_a_log_step_takes_each_line_once()
    {
        _scene.Button("Ok", Vector3.Zero);
        var label = Label("Start");
        var popup = _scene.Box("Popup", 100, 100, new Vector3(0, 400, 0));
        var done = new List<(int Step, int Frame)>();
        // Two equal log steps need two separate lines: the ping of frame 3 serves only the first,
        // and the second waits for frame 8.
        using var tour = _scene.Tour("""
            {"steps":[{"log":"ping"},{"log":"ping"},{"wait":"Ok/Label","text":"Ready","not":"Start"},{"gone":"Popup"},{"frames":10}]}
            """);
        tour.StepDone += step => done.Add((step.Number, tour.Frame));

        _scene.Play(tour, everyFrame: frame =>
        {
            if (frame is 3 or 8)
            {
                Log.Info("ping " + frame);
            }
            if (frame == 10)
            {
                // This text holds the wanted "Ready" but also the unwanted "Start", so the third
                // step stays open until frame 12.
                label.Text = "Start: Ready";
            }
            if (frame == 12)
            {
                label.Text = "Ready now";
            }
            if (frame == 15)
            {
                popup.SetActive(false);
            }
        });

        Assert.True(tour.Succeeded, tour.Failure);
        // Each step ends on the frame its condition is met, and the last one counts 10 frames on
        // from 15, giving 25.
        Assert.Equal([(1, 3), (2, 8), (3, 12), (4, 15), (5, 25)], done);
    }

    /// <summary>
    /// Columns: text already in the field, text to type, clear first, character limit, submit,
    /// value expected afterwards, number of submits expected. A limit of 0 does not cut the text.
    /// </summary>
    public static TheoryData<string, string, bool, int, bool, string, int> Typing => new()
    {
        { "", "hello 你好", false, 0, true, "hello 你好", 1 },
        // Longer than the field takes: cut at its limit.
        { "", new string('x', 300), false, 32, true, new string('x', 32), 1 },
        // Nothing typed: Enter still submits the empty field.
        { "", "", false, 0, true, "", 1 },
        { "", "draft", false, 0, false, "draft", 0 },
        // A line left in the field: typed after it, or instead of it.
        { "加微信", " ok", false, 0, true, "加微信 ok", 1 },
        { "加微信", "ok", true, 0, true, "ok", 1 },
        { "加微信", "", true, 0, false, "", 0 },
    };

    [Theory]
    [MemberData(nameof(Typing))]
    public void Typing_clicks_the_field_types_and_submits_through_the_keyboard(string before, string text, bool clear, int limit, bool submit, string value, int submits)
    {
        var field = _scene.Box("Field", 400, 80, new Vector3(0, -300, 0)).AddComponent<UiInput>();
        field.CharacterLimit = limit;
        field.Value = before;
        var submitted = new List<string>();
        // Stores the value at the moment of submitting; the test compares how many entries there
        // are.
        UiEventCallback.Add(field.OnSubmit, () => submitted.Add(field.Value));
        // Building the step as a JsonObject leaves the escaping of the typed text to the
        // serializer.
        var step = new System.Text.Json.Nodes.JsonObject { ["type"] = "Field", ["text"] = text, ["submit"] = submit, ["clear"] = clear };
        using var tour = _scene.Tour("""{"steps":[""" + step.ToJsonString() + """,{"frames":2}]}""");

        _scene.Play(tour);

        Assert.True(tour.Succeeded, tour.Failure);
        Assert.Equal(value, field.Value);
        Assert.Equal(submits, submitted.Count);
        // Submitting takes the selection off the field; without a submit the field stays selected.
        Assert.Equal(!submit, field.IsSelected);
    }

    [Fact]
    public void Typing_into_something_that_is_no_text_field_fails()
    {
        _scene.Button("Ok", Vector3.Zero);
        using var tour = _scene.Tour("""{"steps":[{"type":"Ok","text":"a"}]}""");

        _scene.Play(tour);

        // This fails at frame 4 with no "not done within" part: a missing text field is reported
        // at once and not waited for.
        Assert.Equal("tour: step 1/1 (type Ok \"a\") failed at frame 4: Ok has no text field", tour.Failure);
    }

    /// <summary>
    /// Columns: log type, strict plan, traceback in the message, tour expected to fail. A traceback
    /// fails the tour even on a warning, while strict adds plain error lines but not plain
    /// warnings.
    /// </summary>
    public static TheoryData<LogType, bool, bool, bool> Errors => new()
    {
        { LogType.Exception, false, false, true },
        // A script's own guard caught it and logged it: its traceback tells it apart from a plain error line.
        { LogType.Error, false, true, true },
        { LogType.Warning, false, true, true },
        { LogType.Error, false, false, false },
        { LogType.Error, true, false, true },
        { LogType.Warning, true, false, false },
    };

    [Theory]
    [MemberData(nameof(Errors))]
    public void A_script_error_ends_the_tour_and_a_strict_plan_also_ends_on_an_error_line(LogType type, bool strict, bool traceback, bool fails)
    {
        // The flag is written out by hand because JSON needs lower-case true and false, while a C#
        // bool formats as "True" or "False".
        using var tour = _scene.Tour($$"""{"strict":{{(strict ? "true" : "false")}},"steps":[{"frames":20}]}""");

        _scene.Play(tour, everyFrame: frame =>
        {
            if (frame == 5)
            {
                Log.Write("[string \"game.ChatView\"]:12: attempt to index a nil value" + (traceback ? "\nstack traceback:\n\t[C]: in ?" : ""), type, "");
            }
        });

        if (fails)
        {
            // The same line is expected with and without a traceback, so only the first line of
            // the message may reach the failure text.
            Assert.Equal("tour: step 1/1 (frames 20) failed at frame 5: script error: [string \"game.ChatView\"]:12: attempt to index a nil value", tour.Failure);
        }
        else
        {
            Assert.True(tour.Succeeded, tour.Failure);
        }
    }

    /// <summary>
    /// "keep" is done at frame 1 and the ten frames end at 11, so "same" starts at frame 12 and its
    /// 60 frames run out at 72.
    /// </summary>
    public static TheoryData<int?, string?> UseReturns => new()
    {
        // A screen's late load gives its use back at frame 40: the check waits for it.
        { 40, null },
        { null, "tour: step 3/3 (uses same) failed at frame 72: not done within 60 frames: bundles in use: lobby×1, icons×1; kept: lobby×1" },
    };

    [Theory]
    [MemberData(nameof(UseReturns))]
    public void A_uses_check_waits_for_late_loads_and_fails_on_a_use_never_given_back(int? returnedAt, string? failure)
    {
        // The runner reads this variable through the lambda, so changing it in the callback
        // changes the uses the tour sees.
        var uses = "lobby×1";
        using var tour = _scene.Tour("""{"steps":[{"uses":"keep"},{"frames":10},{"uses":"same","budget":60}]}""", () => uses);

        // The extra use appears at frame 5, after "keep" took its record. Other frames hold the
        // last value, and a null returnedAt matches no frame.
        _scene.Play(tour, everyFrame: frame => uses = frame == 5 ? "lobby×1, icons×1" : frame == returnedAt ? "lobby×1" : uses);

        Assert.Equal(failure, tour.Failure);
        if (failure == null)
        {
            Assert.Equal(40, tour.Frame);
        }
    }

    /// <summary>
    /// The release step starts at frame 2, after one frame of waiting, so a budget of 30 runs out
    /// at frame 32.
    /// </summary>
    public static TheoryData<int?, string?> Holds => new()
    {
        // The client asks for a file at frame 12: the release waits for it, then lets it go.
        { 12, null },
        // Nothing ever asked for: the picture before the release showed no download under way.
        { null, "tour: step 2/2 (release downloads) failed at frame 32: not done within 30 frames: the content network holds no download yet" },
    };

    [Theory]
    [MemberData(nameof(Holds))]
    public void A_release_waits_until_the_network_holds_a_download_and_lets_it_go(int? askedAt, string? failure)
    {
        var hold = new DownloadHold();
        Task? answer = null;
        var plan = TourPlan.Parse("""{"steps":[{"frames":1},{"release":"downloads","budget":30}]}""", out _)!;
        // Built directly because the scene's Tour helper does not set Downloads.
        using var tour = new TourRunner(plan, _scene.Feed, null) { Downloads = hold };

        // The request is made once, at askedAt, and its task is kept on all later frames for the
        // check at the end.
        _scene.Play(tour, everyFrame: frame => answer = frame == askedAt ? hold.BeforeRequest("/cdn/v/1/Android/a?bf648be7b406fffb47052a4d32d39188") : answer);

        Assert.Equal(failure, tour.Failure);
        Assert.Equal(failure == null, hold.IsReleased);
        // With no request the answer stays null, which the pattern treats as not completed.
        Assert.Equal(failure == null, answer is { IsCompleted: true });
    }

    /// <summary>
    /// Needs an object named "Ok" in the scene already. The label's 100 × 40 units fit inside the
    /// 200 × 100 button.
    /// </summary>
    private UiLabel Label(string text)
    {
        var obj = new SceneObject("Label");
        obj.Transform.SetParent(SceneObject.Find("Ok")!.Transform, false);
        var label = obj.AddComponent<UiLabel>();
        label.Text = text;
        label.Width = 100;
        label.Height = 40;
        return label;
    }
}
