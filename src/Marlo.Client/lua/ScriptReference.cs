namespace Marlo.Core;

/// <summary>
/// The script reference under docs/scripting: Markdown pages and the language server's definitions, both
/// made from the bindings of a new state (the same ones the surface list is held to) and the component-kind
/// table. The output depends on nothing else, no time and no machine, so regenerating is one repeatable step.
/// </summary>
public static class ScriptReference
{
    /// <summary>Where the files sit, from the repository root.</summary>
    public const string Folder = "docs/scripting";

    public const string RegenerateCommand =
        "MARLO_WRITE_SURFACE=1 dotnet test tests/Marlo.Client.Tests -c Release --filter FullyQualifiedName~ScriptSurfaceTests";

    /// <summary>Relative path (with "/") → text, for every file of the reference.</summary>
    public static SortedDictionary<string, string> Generate(IEnumerable<LuaClassBinding> bindings) =>
        Generate(new ScriptReferenceModel(bindings, RkUICommonTools.dicComponentType));

    public static SortedDictionary<string, string> Generate(ScriptReferenceModel model)
    {
        var files = new SortedDictionary<string, string>(StringComparer.Ordinal);
        ScriptMarkdownWriter.Write(model, files);
        files[ScriptAnnotationWriter.File] = ScriptAnnotationWriter.Write(model);
        return files;
    }
}
