using System.Numerics;
using Marlo.Engine;
using Marlo.Engine.Ui;

namespace Marlo.Player;

/// <summary>
/// Plays a <see cref="TourPlan"/> between frames. Clicks, drags and typing go into an input feed that the
/// window (or, without one, the loop) hands to the game at the start of each frame in place of the mouse's,
/// so the game sees them as a player's: the event camera's hit test, the button, the text field. A step that
/// does not come true within its frame budget, or a script error, ends the tour with one line.
/// </summary>
public sealed class TourRunner : IDisposable
{
    private readonly TourPlan _plan;
    private readonly InputFeed _feed;
    private readonly string? _pictureFolder;
    private readonly List<string> _lines = new();
    private readonly List<string> _errors = new();
    private int _index;
    private int _stepStart;
    private int _phase;
    private int _actedAt;
    private int _logCursor;
    private string _why = string.Empty;
    private SceneObject? _seen;
    private Vector3 _seenPosition;
    private Vector3 _seenScale;
    private SceneObject? _aimed;
    private SceneObject? _landsOn;
    private Vector2 _aimedAt;
    private SceneObject? _pressed;
    private bool? _shotSaved;
    private string? _keptUses;

    /// <param name="feed">Where the clicks and typing go; the window or the headless loop applies it each frame.</param>
    /// <param name="pictureFolder">Where "shot" steps save; null: pictures are skipped.</param>
    public TourRunner(TourPlan plan, InputFeed feed, string? pictureFolder)
    {
        _plan = plan;
        _feed = feed;
        _pictureFolder = pictureFolder;
        Log.MessageReceivedThreaded += OnLog;
        UiEventCamera.GlobalPress += OnPress;
    }

    /// <summary>Raised on the main thread when a step has come true, before the next one starts.</summary>
    public event Action<TourStep>? StepDone;

    /// <summary>
    /// The bundles in use and how often, as one text in a fixed order, for "uses" steps; null: such a step fails.
    /// </summary>
    public Func<string>? BundleUses { get; init; }

    /// <summary>What the plan's "release" step lets go; null: the content network is not the player's own, and nothing is held.</summary>
    public DownloadHold? Downloads { get; init; }

    /// <summary>The pictures the "shot" steps saved, in order.</summary>
    public List<string> Pictures { get; } = new();

    /// <summary>Frames the tour has watched.</summary>
    public int Frame { get; private set; }

    /// <summary>Why the tour failed (the line it logged); null while it goes on or when it went through.</summary>
    public string? Failure { get; private set; }

    public bool IsFinished => Failure != null || _index >= _plan.Steps.Count;

    public bool Succeeded => Failure == null && _index >= _plan.Steps.Count;

    /// <summary>The step being played, or null at the end.</summary>
    public TourStep? Current => IsFinished ? null : _plan.Steps[_index];

    /// <summary>Call after every frame: checks the current step and plays the next ones that are due.</summary>
    public void Tick(World world)
    {
        Frame++;
        while (!IsFinished)
        {
            var step = _plan.Steps[_index];
            if (FirstError() is { } error)
            {
                Fail(step, "script error: " + error);
                return;
            }
            var done = Advance(world, step);
            if (Failure != null)
            {
                return;
            }
            if (!done)
            {
                if (Frame - _stepStart > (step.Budget ?? _plan.FrameBudget))
                {
                    Fail(step, $"not done within {step.Budget ?? _plan.FrameBudget} frames: {_why}");
                }
                return;
            }
            Log.Info($"tour: step {step.Number}/{_plan.Steps.Count} done at frame {Frame}: {step}");
            StepDone?.Invoke(step);
            _index++;
            _stepStart = Frame;
            _phase = 0;
            _seen = null;
            _why = string.Empty;
            if (_index == _plan.Steps.Count)
            {
                Log.Info($"tour: done, {_plan.Steps.Count} steps in {Frame} frames");
            }
        }
    }

    public void Dispose()
    {
        Log.MessageReceivedThreaded -= OnLog;
        UiEventCamera.GlobalPress -= OnPress;
    }

    private bool Advance(World world, TourStep step)
    {
        switch (step.Action)
        {
            case TourAction.Frames:
                return Frame - _stepStart >= step.Count;
            case TourAction.Wait:
                return Ready(world, step, touch: false) != null;
            case TourAction.Gone:
                _why = "still there";
                return TourTarget.Find(world, step.Target) == null;
            case TourAction.Click:
                return Click(world, step);
            case TourAction.Drag:
                return Drag(world, step);
            case TourAction.Type:
                return Type(world, step);
            case TourAction.Shot:
                return Shot(step);
            case TourAction.Log:
                return FoundLine(step.Text!);
            case TourAction.Uses:
                return Uses(step);
            case TourAction.Release:
                return Release(step);
            default:
                throw new InvalidOperationException("unknown step " + step.Action);
        }
    }

    /// <summary>
    /// The step's object once it is there and still (in the same place as one frame before, no transition
    /// playing), its label shows the step's text, and (for <paramref name="touch"/>) a press at its centre
    /// lands on it; else null, with <see cref="_why"/> saying what is missing.
    /// </summary>
    private SceneObject? Ready(World world, TourStep step, bool touch)
    {
        var obj = TourTarget.Find(world, step.Target);
        if (obj == null)
        {
            _seen = null;
            _why = step.Target + " is not there (or not active)";
            return null;
        }
        var position = obj.Transform.Position;
        var scale = obj.Transform.LossyScale;
        var still = obj == _seen && position == _seenPosition && scale == _seenScale;
        (_seen, _seenPosition, _seenScale) = (obj, position, scale);
        if (!step.Early && TourTarget.Transition(obj) is { } transition)
        {
            _why = transition;
            return null;
        }
        if (!step.Early && !still)
        {
            _why = step.Target + " is moving";
            return null;
        }
        if (step.Action == TourAction.Wait && (step.Text != null || step.NotText != null))
        {
            var label = obj.GetComponent<UiLabel>() ?? obj.GetComponentInChildren<UiLabel>();
            if (label == null || (step.Text != null && !label.Text.Contains(step.Text, StringComparison.Ordinal))
                || (step.NotText != null && label.Text.Contains(step.NotText, StringComparison.Ordinal)))
            {
                _why = label == null ? step.Target + " has no label" : $"its label shows \"{label.Text}\"";
                return null;
            }
        }
        if (touch)
        {
            _landsOn = step.Hit != null ? TourTarget.Find(world, step.Hit) : null;
            if (step.Hit != null && _landsOn == null)
            {
                _why = step.Hit + " is not there (or not active)";
                return null;
            }
            if (TourTarget.Blocker(world, obj, out _aimedAt, _landsOn) is { } blocker)
            {
                _why = blocker;
                return null;
            }
        }
        return obj;
    }

    /// <summary>Presses and lets go at the object's centre: the press lands in one frame, the release in the next.</summary>
    private bool Click(World world, TourStep step)
    {
        if (_phase == 0)
        {
            _aimed = Ready(world, step, touch: true);
            if (_aimed == null)
            {
                return false;
            }
            var height = world.Screen.Height;
            _feed.SetPointer(new Vector2(_aimedAt.X, height - _aimedAt.Y), height);
            _pressed = null;
            _feed.SetButton(0, true);
            _feed.SetButton(0, false);
            Log.Info($"tour: step {step.Number}: click at ({_aimedAt.X:F0},{_aimedAt.Y:F0}) on {_aimed.Transform.GetPath()}");
            _actedAt = Frame;
            _phase = 1;
            _why = "the click has not been played yet";
            return false;
        }
        if (Frame - _actedAt < 2)
        {
            return false;
        }
        if (_pressed == null || !TourTarget.IsWithin(_pressed, _landsOn ?? _aimed!))
        {
            Fail(step, $"the press at ({_aimedAt.X:F0},{_aimedAt.Y:F0}) reached {(_pressed == null ? "nothing" : _pressed.Name)}, not {step.Hit ?? step.Target}");
        }
        return true;
    }

    /// <summary>Presses at the object's centre, moves the pointer a step each frame, and lets go in the frame after the last step.</summary>
    private bool Drag(World world, TourStep step)
    {
        var height = world.Screen.Height;
        if (_phase == 0)
        {
            _aimed = Ready(world, step, touch: true);
            if (_aimed == null)
            {
                return false;
            }
            _feed.SetPointer(new Vector2(_aimedAt.X, height - _aimedAt.Y), height);
            _pressed = null;
            _feed.SetButton(0, true);
            Log.Info($"tour: step {step.Number}: press at ({_aimedAt.X:F0},{_aimedAt.Y:F0}) on {_aimed.Transform.GetPath()}");
            _actedAt = Frame;
            _phase = 1;
            _why = "the drag has not been played yet";
            return false;
        }
        var moved = Frame - _actedAt;
        if (moved <= step.Over)
        {
            // Design pixels to screen pixels: the UI root fits the design screen inside the window.
            var scale = Math.Min(world.Screen.Width / 750f, height / 1334f);
            var at = _aimedAt + step.By * scale * moved / step.Over;
            _feed.SetPointer(new Vector2(at.X, height - at.Y), height);
            if (moved == step.Over)
            {
                _feed.SetButton(0, false);
            }
            return false;
        }
        if (_pressed == null || !TourTarget.IsWithin(_pressed, _landsOn ?? _aimed!))
        {
            Fail(step, $"the press at ({_aimedAt.X:F0},{_aimedAt.Y:F0}) reached {(_pressed == null ? "nothing" : _pressed.Name)}, not {step.Hit ?? step.Target}");
        }
        return true;
    }

    /// <summary>Clicks the text field, types into it in the next frame, then presses Enter when asked.</summary>
    private bool Type(World world, TourStep step)
    {
        if (_phase <= 1)
        {
            if (!Click(world, step) || Failure != null)
            {
                return false;
            }
            var field = _aimed!.GetComponent<UiInput>() ?? _aimed.GetComponentInChildren<UiInput>();
            if (field == null || !field.IsSelected)
            {
                Fail(step, field == null ? step.Target + " has no text field" : "the click did not select " + step.Target);
                return false;
            }
            // Nothing to wait for before the first key.
            _actedAt = Frame - 2;
            _phase = 4;
        }
        if (_phase == 4)
        {
            // Each Backspace goes down in one frame and up in the next.
            var field = _aimed!.GetComponent<UiInput>() ?? _aimed.GetComponentInChildren<UiInput>();
            if (Frame - _actedAt < 2)
            {
                return false;
            }
            if (step.Clear && field is { Value.Length: > 0 })
            {
                _feed.SetKey(Key.Backspace, true);
                _feed.SetKey(Key.Backspace, false);
                _actedAt = Frame;
                return false;
            }
            if (step.Text!.Length > 0)
            {
                _feed.AddText(step.Text);
            }
            _actedAt = Frame;
            _phase = 2;
            return false;
        }
        if (_phase == 2)
        {
            if (Frame - _actedAt < 1)
            {
                return false;
            }
            var field = _aimed!.GetComponent<UiInput>() ?? _aimed.GetComponentInChildren<UiInput>();
            Log.Info($"tour: step {step.Number}: typed {step.Text!.Length} chars, the field holds {field?.Value.Length ?? 0}");
            if (!step.Submit)
            {
                return true;
            }
            _feed.SetKey(Key.Enter, true);
            _feed.SetKey(Key.Enter, false);
            _actedAt = Frame;
            _phase = 3;
            return false;
        }
        return Frame - _actedAt >= 2;
    }

    private bool Shot(TourStep step)
    {
        if (_phase == 0)
        {
            _phase = 1;
            var path = _pictureFolder == null ? null : Path.Combine(_pictureFolder, step.Name + ".png");
            if (path == null || !ScreenCapture.RequestFile(path, saved => ShotDone(path, saved)))
            {
                Log.Info($"tour: step {step.Number}: no window, no picture {step.Name}");
                return true;
            }
            _shotSaved = null;
            _why = "the window has not drawn the picture yet";
            return false;
        }
        if (_shotSaved == false)
        {
            Fail(step, "the picture could not be saved");
        }
        return _shotSaved != null;
    }

    private void ShotDone(string path, bool saved)
    {
        _shotSaved = saved;
        if (saved)
        {
            Pictures.Add(path);
        }
    }

    /// <summary>
    /// Once the network holds a download (the client has asked for its files, so what the steps before saw
    /// was a download under way), lets every held one go on.
    /// </summary>
    private bool Release(TourStep step)
    {
        if (Downloads == null)
        {
            Log.Info($"tour: step {step.Number}: nothing held (no embedded content network)");
            return true;
        }
        if (Downloads.Held == 0)
        {
            _why = "the content network holds no download yet";
            return false;
        }
        Log.Info($"tour: step {step.Number}: {Downloads.Held} downloads were held");
        Downloads.Release();
        return true;
    }

    /// <summary>"keep" notes the bundle uses; "same" comes true once they are what was kept (a load still under way may give its use back late).</summary>
    private bool Uses(TourStep step)
    {
        if (BundleUses == null)
        {
            Fail(step, "this player cannot count bundle uses");
            return false;
        }
        var now = BundleUses();
        if (step.Name == "keep")
        {
            _keptUses = now;
            Log.Info($"tour: step {step.Number}: bundles in use: {now}");
            return true;
        }
        if (_keptUses == null)
        {
            Fail(step, "no \"uses\": \"keep\" step before it");
            return false;
        }
        _why = $"bundles in use: {now}; kept: {_keptUses}";
        return now == _keptUses;
    }

    private bool FoundLine(string text)
    {
        lock (_lines)
        {
            for (var i = _logCursor; i < _lines.Count; i++)
            {
                if (_lines[i].Contains(text, StringComparison.Ordinal))
                {
                    _logCursor = i + 1;
                    return true;
                }
            }
        }
        _why = $"no log line with \"{text}\"";
        return false;
    }

    private string? FirstError()
    {
        lock (_lines)
        {
            return _errors.Count > 0 ? _errors[0] : null;
        }
    }

    private void Fail(TourStep step, string reason)
    {
        Failure = $"tour: step {step.Number}/{_plan.Steps.Count} ({step}) failed at frame {Frame}: {reason}";
        Log.Error(Failure);
    }

    private void OnLog(string message, string stack, LogType type)
    {
        if (message.StartsWith("tour: ", StringComparison.Ordinal))
        {
            return;
        }
        lock (_lines)
        {
            _lines.Add(message);
            // A script error caught by the game's own guard still carries its traceback, whatever level it was logged at.
            if (type == LogType.Exception || message.Contains("stack traceback:", StringComparison.Ordinal)
                || (_plan.Strict && type is LogType.Error or LogType.Assert))
            {
                // The first line is the message; a script error's traceback follows it.
                _errors.Add(message.Split('\n')[0]);
            }
        }
    }

    private void OnPress(SceneObject? obj, bool down)
    {
        if (down && _phase == 1)
        {
            _pressed = obj;
        }
    }
}
