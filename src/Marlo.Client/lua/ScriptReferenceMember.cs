namespace Marlo.Core;

/// <summary>
/// One member of a class in the script reference. Kind is "method", "property", "field", "constant" or
/// "value"; a method's signatures leave out the object slot, so they read as scripts write the call.
/// </summary>
public sealed record ScriptReferenceMember(
    string Name,
    string Kind,
    bool IsStatic,
    string Access,
    Type? ValueType,
    object? Value,
    IReadOnlyList<ScriptSignature> Signatures);
