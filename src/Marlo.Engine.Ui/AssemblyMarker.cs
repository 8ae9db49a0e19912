/*
 * Declares an empty static class with no state or behaviour.
 */
namespace Marlo.Engine.Ui;

internal static class AssemblyMarker
{
}
