namespace Marlo.Engine.Ui;

public enum UiClipping
{
    None,

    /// <summary>Widgets are cut at the clip region's edge.</summary>
    HardClip,

    /// <summary>Kept for layouts that ask for it; drawn as a hard clip (the softness is ignored).</summary>
    SoftClip,
}
