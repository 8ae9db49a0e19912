/*
 * Declares an empty static class, with no members or behaviour.
 */
namespace Marlo.Engine.Desktop;

internal static class AssemblyMarker
{
}
