/*
 * Gives its assembly a static type without members, which typeof can name but code cannot
 * instantiate.
 */
namespace Marlo.Core;

internal static class AssemblyMarker
{
}
