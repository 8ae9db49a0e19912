/*
 * Selects the curve UiTween.Sample applies to progress before calling OnUpdate.
 */
namespace Marlo.Engine.Ui;

public enum UiTweenEase
{
    Linear,
    EaseIn,
    EaseOut,
    EaseInOut,
}
