namespace Marlo.Core;

/// <summary>
/// Marks a receiver method that the native side may invoke by name. Only marked methods are reachable,
/// so a plug-in answer cannot call anything else on the receiver's components (destroy, enable, ...).
/// </summary>
[AttributeUsage(AttributeTargets.Method, Inherited = true)]
public sealed class NativeAnswerAttribute : Attribute
{
}
