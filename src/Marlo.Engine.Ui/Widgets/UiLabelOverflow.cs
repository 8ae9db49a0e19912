namespace Marlo.Engine.Ui;

/// <summary>What a label does with text wider or taller than its rectangle.</summary>
public enum UiLabelOverflow
{
    /// <summary>Wraps at the width; when the lines are too tall the font shrinks until they fit.</summary>
    ShrinkContent,

    /// <summary>Wraps at the width; lines below the height (or past the line limit) are not drawn.</summary>
    ClampContent,

    /// <summary>Wraps at the width; the height grows or shrinks to hold every line.</summary>
    ResizeHeight,

    /// <summary>Never wraps; width and height follow the text.</summary>
    ResizeFreely,
}
