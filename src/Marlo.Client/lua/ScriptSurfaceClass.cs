namespace Marlo.Core;

/// <summary>A class line of the script surface list and the member lines under its name.</summary>
public sealed class ScriptSurfaceClass
{
    public ScriptSurfaceClass(string name, string kind, int lineNumber)
    {
        Name = name;
        Kind = kind;
        LineNumber = lineNumber;
    }

    public string Name { get; }

    /// <summary>"class", "static class", "enum" or "callback".</summary>
    public string Kind { get; }

    public int LineNumber { get; }

    public List<ScriptSurfaceMember> Members { get; } = new();
}
