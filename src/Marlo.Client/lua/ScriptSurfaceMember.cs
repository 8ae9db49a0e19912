namespace Marlo.Core;

/// <summary>
/// One member line of the script surface list: <c>Class.Name [static] kind [access] [type]</c>, with where it
/// stands in the file so a fault can point at it.
/// </summary>
public sealed record ScriptSurfaceMember(string Name, string Kind, bool IsStatic, string Access, int LineNumber, string Line)
{
    public bool Reads => Access.Contains('r', StringComparison.Ordinal);

    public bool Writes => Access.Contains('w', StringComparison.Ordinal);

    /// <summary>"line 12 (Marlo.Engine.Camera.Depth property rw float)", for messages.</summary>
    public override string ToString() => $"line {LineNumber} ({Line})";
}
