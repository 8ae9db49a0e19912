/*
 * Lists camera clearing choices; a default-initialised value is Color, being 0.
 */
namespace Marlo.Engine;

public enum CameraClear
{
    Color = 0,
    DepthOnly = 1,
    Nothing = 2,
}
