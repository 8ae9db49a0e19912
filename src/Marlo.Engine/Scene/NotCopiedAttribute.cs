namespace Marlo.Engine;

/// <summary>
/// Marks a component field as run-time state of its own instance: copying an object
/// (<see cref="SceneObject.Instantiate"/>) leaves it at the copy's initial value.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotCopiedAttribute : Attribute
{
}
