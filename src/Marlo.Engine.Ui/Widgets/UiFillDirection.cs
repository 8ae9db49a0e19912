/*
 * Picks the axis along which UiSprite.DrawnFraction cuts filled sprites.
 */
namespace Marlo.Engine.Ui;

public enum UiFillDirection
{
    Horizontal,
    Vertical,
}
