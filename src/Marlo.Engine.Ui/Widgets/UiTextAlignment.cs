/*
 * Lists horizontal text placements; Left is zero, hence the default value.
 */
namespace Marlo.Engine.Ui;

public enum UiTextAlignment
{
    Left,
    Center,
    Right,
}
