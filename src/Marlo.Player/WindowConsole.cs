using Marlo.Core;
using Marlo.Engine;

namespace Marlo.Player;

/// <summary>
/// The console in the window: F1 opens and closes it (Escape closes it too). While it is open the typed
/// text goes to its input line instead of the game; Enter runs the line in the script state, Up and Down
/// walk the lines run before. The last answers and the input line are drawn at the top of the screen by
/// the overlay pass.
/// </summary>
public sealed class WindowConsole : Component
{
    public const Key ToggleKey = Key.F1;
    private const int FontSize = 18;
    private const int LineHeight = 22;

    private readonly List<string> _history = new();
    private int _historyAt;

    public LuaConsole? Console { get; set; }

    public bool IsOpen { get; private set; }

    /// <summary>The line being typed.</summary>
    public string Line { get; private set; } = string.Empty;

    /// <summary>
    /// Call after the window has filled <paramref name="input"/> and before the frame runs: while open the
    /// console takes the typed text, so the game's own text fields do not see it.
    /// </summary>
    public void TakeInput(InputState input)
    {
        if (IsOpen && (input.KeyDown(ToggleKey) || input.KeyDown(Key.Escape)))
        {
            IsOpen = false;
            input.TextInput = string.Empty;
            return;
        }
        if (!IsOpen && !input.KeyDown(ToggleKey))
        {
            return;
        }
        // What is typed in the frame that opens it is the line's start.
        IsOpen = true;
        // Control characters come as keys, not as text.
        Line += new string(input.TextInput.Where(c => !char.IsControl(c)).ToArray());
        input.TextInput = string.Empty;
        if (input.KeyDown(Key.Backspace) && Line.Length > 0)
        {
            Line = Line[..^(char.IsLowSurrogate(Line[^1]) && Line.Length > 1 ? 2 : 1)];
        }
        if (input.KeyDown(Key.Up) && _historyAt > 0)
        {
            Line = _history[--_historyAt];
        }
        if (input.KeyDown(Key.Down) && _historyAt < _history.Count)
        {
            Line = ++_historyAt < _history.Count ? _history[_historyAt] : string.Empty;
        }
        if (input.KeyDown(Key.Enter) && Line.Trim().Length > 0)
        {
            _history.Add(Line);
            _historyAt = _history.Count;
            Console?.Enqueue(Line);
            Line = string.Empty;
        }
    }

    protected override void OnOverlay(IOverlayCanvas canvas)
    {
        if (!IsOpen)
        {
            return;
        }
        var answers = Console?.lstAnswers ?? [];
        // At the top: the diagnostics overlay uses the bottom rows.
        var y = 8f;
        canvas.DrawText(new RectF(10, y, ScreenInfo.Width - 20, LineHeight), "Lua console (F1 closes, Enter runs the line)", FontSize, new Color(0.7f, 0.7f, 0.7f));
        foreach (var answer in answers)
        {
            y += LineHeight;
            var colour = answer.StartsWith("error: ", StringComparison.Ordinal) ? new Color(1f, 0.45f, 0.4f) : Color.White;
            canvas.DrawText(new RectF(10, y, ScreenInfo.Width - 20, LineHeight), FirstLine(answer), FontSize, colour);
        }
        y += LineHeight;
        canvas.DrawText(new RectF(10, y, ScreenInfo.Width - 20, LineHeight), "> " + Line + "_", FontSize, new Color(1f, 0.9f, 0.4f));
    }

    // A traceback would cover the screen: the window shows its first line, the terminal and log the rest.
    private static string FirstLine(string text)
    {
        var end = text.IndexOf('\n');
        return end < 0 ? text : text[..end] + " ...";
    }
}
