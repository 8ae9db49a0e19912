using System.Text;

namespace Marlo.Core;

/// <summary>
/// Writes the editor half of the script reference: one definition file for the Lua language server
/// (<c>---@meta</c>, <c>---@class</c>, <c>---@field</c>, <c>---@param</c>, <c>---@return</c>), which gives scripts
/// type hints and completion for every bound class. It is never run; the host binds the real tables.
/// </summary>
public static class ScriptAnnotationWriter
{
    public const string File = "library/marlo.lua";

    /// <summary>The alias of the kind names the component lookups accept.</summary>
    public const string KindAlias = "Marlo.ComponentKind";

    public static string Write(ScriptReferenceModel model)
    {
        var text = new StringBuilder();
        text.Append("---@meta\n");
        text.Append("-- Definitions of the host classes for the Lua language server, generated from the bindings: do not edit.\n");
        text.Append("-- Regenerate with: ").Append(ScriptReference.RegenerateCommand).Append('\n');
        text.Append("-- The reference these mirror: docs/scripting/README.md\n\n");
        text.Append("---The component kind names ObjComTools.AddComponent, GetComponent and their kin accept.\n");
        text.Append("---@alias ").Append(KindAlias).Append('\n');
        foreach (var (name, _) in model.Kinds)
        {
            text.Append("---| \"").Append(name).Append("\"\n");
        }
        text.Append('\n');
        var classNames = new HashSet<string>(model.Classes.Select(c => c.LuaName), StringComparer.Ordinal);
        var tables = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var name in classNames)
        {
            var segments = name.Split('.');
            for (var i = 1; i < segments.Length; i++)
            {
                var prefix = string.Join(".", segments[..i]);
                if (!classNames.Contains(prefix))
                {
                    tables.Add(prefix);
                }
            }
        }
        foreach (var table in tables)
        {
            text.Append(table).Append(" = {}\n");
        }
        foreach (var c in model.Classes)
        {
            text.Append('\n');
            WriteClass(model, c, text);
        }
        return text.ToString();
    }

    private static void WriteClass(ScriptReferenceModel model, ScriptReferenceClass c, StringBuilder text)
    {
        var binding = c.Binding;
        text.Append("---").Append(c.Kind).Append(" (host type ").Append(ScriptSurface.TypeName(binding.Type)).Append(')');
        if (c.ComponentKinds.Count > 0)
        {
            text.Append("; component kind ").Append(string.Join(", ", c.ComponentKinds.Select(k => "\"" + k + "\"")));
        }
        text.Append('\n');
        text.Append("---@class ").Append(c.LuaName);
        if (binding.Base != null)
        {
            text.Append(" : ").Append(binding.Base.LuaName);
        }
        text.Append('\n');
        foreach (var v in c.Members.Where(m => m.Kind is "property" or "field" or "constant" or "value"))
        {
            text.Append("---@field ").Append(v.Name).Append(' ');
            if (v.Kind is "constant" or "value")
            {
                text.Append(model.LuaType(v.Value!.GetType(), false)).Append(' ').Append(ScriptMarkdownWriter.Literal(v.Value)).Append('\n');
                continue;
            }
            text.Append(model.LuaType(v.ValueType!, v.Access.Contains('w')));
            var notes = new List<string>();
            if (v.IsStatic)
            {
                notes.Add("static");
            }
            notes.Add(v.Access switch { "r" => "read-only", "w" => "write-only", _ => "read/write" });
            var hint = model.DocType(v.ValueType!, false);
            if (hint != model.LuaType(v.ValueType!, false))
            {
                notes.Add(hint);
            }
            text.Append(' ').Append(string.Join(", ", notes)).Append('\n');
        }
        if (c.Kind == "callback")
        {
            text.Append("---@overload fun(fn: ").Append(model.Function(c.Invoke!)).Append("): ").Append(c.LuaName).Append('\n');
        }
        foreach (var s in c.Kind == "callback" ? Array.Empty<ScriptSignature>() : c.Constructors)
        {
            text.Append("---@overload ").Append(Function(model, c, s, null)).Append('\n');
        }
        text.Append(c.LuaName).Append(" = {}\n");
        if (c.Kind == "callback")
        {
            text.Append("\n---@param fn ").Append(model.Function(c.Invoke!)).Append("\n---@return ").Append(c.LuaName).Append('\n');
            text.Append("function ").Append(c.LuaName).Append(".New(fn) end\n");
            return;
        }
        if (c.Constructors.Count > 0)
        {
            WriteFunction(model, c, "New", isStatic: true, c.Constructors, text);
        }
        foreach (var m in c.Members.Where(m => m.Kind == "method"))
        {
            WriteFunction(model, c, m.Name, m.IsStatic, m.Signatures, text);
        }
    }

    private static void WriteFunction(ScriptReferenceModel model, ScriptReferenceClass c, string name, bool isStatic,
        IReadOnlyList<ScriptSignature> overloads, StringBuilder text)
    {
        text.Append('\n');
        if (overloads.Count == 0)
        {
            // The binding did not record its arguments: any call is allowed.
            text.Append("---@param ... any\n---@return any\n");
            text.Append("function ").Append(c.LuaName).Append(isStatic ? "." : ":").Append(name).Append("(...) end\n");
            return;
        }
        var first = overloads[0];
        foreach (var other in overloads.Skip(1))
        {
            text.Append("---@overload ").Append(Function(model, c, other, isStatic ? null : c.LuaName)).Append('\n');
        }
        foreach (var p in first.Parameters)
        {
            text.Append("---@param ").Append(ScriptReferenceModel.Identifier(p.Name)).Append(p.IsOptional ? "? " : " ")
                .Append(ParameterType(model, c, p)).Append('\n');
        }
        if (first.Returns != typeof(void))
        {
            text.Append("---@return ").Append(model.LuaType(first.Returns, false, first.ReturnsNullable)).Append('\n');
        }
        text.Append("function ").Append(c.LuaName).Append(isStatic ? "." : ":").Append(name).Append('(')
            .Append(string.Join(", ", first.Parameters.Select(p => ScriptReferenceModel.Identifier(p.Name)))).Append(") end\n");
    }

    /// <summary>"fun(self: X, a: integer): string" for an overload; self only for instance methods.</summary>
    private static string Function(ScriptReferenceModel model, ScriptReferenceClass c, ScriptSignature s, string? self)
    {
        var parameters = s.Parameters.Select(p =>
            ScriptReferenceModel.Identifier(p.Name) + (p.IsOptional ? "?" : string.Empty) + ": " + ParameterType(model, c, p));
        if (self != null)
        {
            parameters = parameters.Prepend("self: " + self);
        }
        var result = s.Returns == typeof(void) ? string.Empty : ": " + model.LuaType(s.Returns, false, s.ReturnsNullable);
        return "fun(" + string.Join(", ", parameters) + ")" + result;
    }

    /// <summary>The kind lookups' name argument completes to the kind table's names.</summary>
    private static string ParameterType(ScriptReferenceModel model, ScriptReferenceClass c, ScriptParameter p) =>
        c.Binding.Type == typeof(ObjComTools) && p.Type == typeof(string) && p.Name == "name"
            ? KindAlias + (p.IsNullable ? "|nil" : string.Empty)
            : model.LuaType(p.Type, true, p.IsNullable);
}
