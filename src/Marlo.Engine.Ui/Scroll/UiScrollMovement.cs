/*
 * Chooses the axes along which UiScrollView lets its content move; offsets on a barred axis become
 * zero.
 */
namespace Marlo.Engine.Ui;

public enum UiScrollMovement
{
    Horizontal,
    Vertical,
    Unrestricted,
}
