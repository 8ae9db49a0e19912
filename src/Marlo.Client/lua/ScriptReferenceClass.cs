namespace Marlo.Core;

/// <summary>A bound class as the script reference shows it: where it sits, what it is and its own members, sorted.</summary>
public sealed record ScriptReferenceClass(
    LuaClassBinding Binding,
    string Namespace,
    string Kind,
    IReadOnlyList<ScriptSignature> Constructors,
    IReadOnlyList<ScriptReferenceMember> Members,
    IReadOnlyList<string> ComponentKinds)
{
    public string LuaName => Binding.LuaName;

    /// <summary>For a callback type: what the host calls the script function with.</summary>
    public System.Reflection.MethodInfo? Invoke =>
        Kind == "callback" ? Binding.Type.GetMethod("Invoke") : null;
}
