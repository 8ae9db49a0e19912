namespace Marlo.Player;

/// <summary>One step of a tour plan, as the plan file gives it.</summary>
public sealed record TourStep
{
    /// <summary>1-based place in the plan, for the log.</summary>
    public int Number { get; init; }

    public TourAction Action { get; init; }

    /// <summary>The object of wait, gone, click and type: a name, or a name and a path below it ("LoginView/EnterButton").</summary>
    public string Target { get; init; } = string.Empty;

    /// <summary>wait: the text the object's label must contain; type: what is typed; log: what the line must contain.</summary>
    public string? Text { get; init; }

    /// <summary>click: as soon as the object is there and under the pointer, without waiting for it to stand still (an impatient tap).</summary>
    public bool Early { get; init; }

    /// <summary>click and drag: the object the press lands on when that is not the target itself (a scroller's drag area over its cells).</summary>
    public string? Hit { get; init; }

    /// <summary>wait: a text the object's label must not show (a "Loading" line that has to go).</summary>
    public string? NotText { get; init; }

    /// <summary>drag: how far the pointer moves, in pixels of the 750 × 1334 design screen (x right, y up).</summary>
    public System.Numerics.Vector2 By { get; init; }

    /// <summary>drag: over how many frames.</summary>
    public int Over { get; init; } = 20;

    /// <summary>type: empty the field with Backspace first.</summary>
    public bool Clear { get; init; }

    /// <summary>type: press Enter after the text.</summary>
    public bool Submit { get; init; }

    /// <summary>frames: how many.</summary>
    public int Count { get; init; }

    /// <summary>shot: the picture's name, without ".png"; uses: "keep" or "same"; release: "downloads".</summary>
    public string Name { get; init; } = string.Empty;

    /// <summary>Frames the step may take to come true; null: the plan's budget.</summary>
    public int? Budget { get; init; }

    /// <summary>A remark for the reader of the plan and the log.</summary>
    public string? Note { get; init; }

    public override string ToString()
    {
        var what = Action switch
        {
            TourAction.Frames => $"frames {Count}",
            TourAction.Shot => "shot " + Name,
            TourAction.Log => $"log \"{Text}\"",
            TourAction.Uses => "uses " + Name,
            TourAction.Release => "release " + Name,
            TourAction.Wait when Text != null || NotText != null =>
                $"wait {Target}" + (Text != null ? $" \"{Text}\"" : string.Empty) + (NotText != null ? $" not \"{NotText}\"" : string.Empty),
            TourAction.Type => $"type {Target}" + (Clear ? " (cleared)" : string.Empty) + $" \"{Shorten(Text ?? string.Empty)}\"" + (Submit ? " + Enter" : string.Empty),
            TourAction.Drag => $"drag {Target} by ({By.X:0.#},{By.Y:0.#})" + (Hit != null ? " through " + Hit : string.Empty),
            TourAction.Click => "click " + Target + (Hit != null ? " through " + Hit : string.Empty) + (Early ? " early" : string.Empty),
            _ => Action.ToString().ToLowerInvariant() + " " + Target,
        };
        return Note == null ? what : what + " (" + Note + ")";
    }

    // A long text (an over-long chat line) would drown the log line.
    private static string Shorten(string text) => text.Length <= 40 ? text : text[..40] + $"… ({text.Length} chars)";
}
