namespace Marlo.Player;

/// <summary>What one step of a tour does; the plan names it by the step's key.</summary>
public enum TourAction
{
    /// <summary>"wait": the object is active, settled and (with "text") its label shows the text.</summary>
    Wait,

    /// <summary>"gone": no active object at the path.</summary>
    Gone,

    /// <summary>"click": a press and release of the left button at the object's centre on screen.</summary>
    Click,

    /// <summary>"drag": presses at the object's centre, moves the pointer "by" [x, y] over "over" frames, lets go.</summary>
    Drag,

    /// <summary>"type": clicks a text field, then types "text" into it (and Enter with "submit").</summary>
    Type,

    /// <summary>"frames": lets that many frames run.</summary>
    Frames,

    /// <summary>"shot": saves a picture of the screen as NAME.png in the tour's picture folder.</summary>
    Shot,

    /// <summary>"uses": "keep" notes which bundles are in use and how often; "same" fails when that differs now.</summary>
    Uses,

    /// <summary>"log": a log line containing the text, after the one the previous "log" step matched.</summary>
    Log,

    /// <summary>
    /// "release": "downloads" lets the content network answer the downloads it holds; a plan with this step
    /// has them held from the start (the picture of an update in progress, on any machine).
    /// </summary>
    Release,
}
