/*
 * Names the nine places on a container's rectangle that UiSideAnchor turns into fractions of its
 * width and height.
 */
namespace Marlo.Engine.Ui;

public enum UiAnchorSide
{
    BottomLeft = 0,
    Left = 1,
    TopLeft = 2,
    Top = 3,
    TopRight = 4,
    Right = 5,
    BottomRight = 6,
    Bottom = 7,
    Center = 8,
}
