/*
 * Tells UiTween.OnFrame to stop, wrap or reverse past an end.
 */
namespace Marlo.Engine.Ui;

public enum UiTweenStyle
{
    Once,
    Loop,
    PingPong,
}
