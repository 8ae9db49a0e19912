using System.Globalization;
using System.Text;

namespace Marlo.Core;

/// <summary>
/// Writes the Markdown half of the script reference: an index (README.md) and one page per namespace, each
/// class under its own anchor (its script name), so links read the same on any code host.
/// </summary>
public static class ScriptMarkdownWriter
{
    public const string Index = "README.md";

    public static void Write(ScriptReferenceModel model, IDictionary<string, string> files)
    {
        files[Index] = WriteIndex(model);
        foreach (var ns in model.Namespaces)
        {
            files[PageOf(ns)] = WritePage(model, ns);
        }
    }

    public static string PageOf(string ns) => (ns == ScriptReferenceModel.GlobalNamespace ? "global" : ns) + ".md";

    private static string Link(ScriptReferenceModel model, string luaName)
    {
        var found = model.Classes.FirstOrDefault(c => c.LuaName == luaName);
        return found == null ? "`" + luaName + "`" : $"[`{luaName}`]({PageOf(found.Namespace)}#{luaName})";
    }

    private static string WriteIndex(ScriptReferenceModel model)
    {
        var text = new StringBuilder();
        text.Append("# Script reference\n\n");
        text.Append("Every class, member, parameter and callback a script can reach, generated from the host bindings of a new\n");
        text.Append("Lua state. Do not edit these files: change a binding, then regenerate them, together with the surface list,\n");
        text.Append("in one step and review the diff:\n\n");
        text.Append("```\n").Append(ScriptReference.RegenerateCommand).Append("\n```\n\n");
        text.Append("A test fails, naming the file and its first differing line, when these files are not what the bindings give.\n");
        text.Append("The editor annotations for the Lua language server are in [`library/marlo.lua`](library/marlo.lua);\n");
        text.Append("`content/scripts/.luarc.json` points the language server at them. How scripts are written and added:\n");
        text.Append("[`content/scripts/README.md`](../../content/scripts/README.md).\n\n");
        text.Append("## Reading the pages\n\n");
        text.Append("- `obj:Name(...)` is an instance method, `Class.Name(...)` a static function on the class table; properties\n");
        text.Append("  are read and written as `obj.Name` (static ones as `Class.Name`). Writing a read-only one is an error.\n");
        text.Append("- Types are Lua's: `integer` (a host integer of any width; the width is shown as `integer(short)` when\n");
        text.Append("  it is not 32 or 64 bits, and the value must fit), `number` (`number(float)` for single precision),\n");
        text.Append("  `string` (`string(bytes)` for a byte array, byte-exact), `boolean`, `any`. `integer(Some.Enum)` is an\n");
        text.Append("  enumeration, which crosses as its integer value. A trailing `?` means nil is accepted or may come back;\n");
        text.Append("  `name?:` marks an argument that may be left out.\n");
        text.Append("- A callback parameter shows `fun(...)`: pass a plain function, or a value made with the callback type.\n");
        text.Append("- An array parameter takes a script sequence (`{ \"a\", \"b\" }`); arrays the host returns are `System.Array`\n");
        text.Append("  objects (`arr.Length`, `arr:GetValue(i)`, counting from 0).\n");
        text.Append("- Each class lists its own members; those of its base are on the base's entry.\n\n");
        text.Append("## Namespaces\n\n");
        text.Append("| Namespace | Classes | Callback types | Enumerations |\n|---|---|---|---|\n");
        foreach (var ns in model.Namespaces)
        {
            var classes = model.Classes.Where(c => c.Namespace == ns).ToList();
            text.Append($"| [{ns}]({PageOf(ns)}) | {classes.Count(c => c.Kind is "class" or "static class")} | ")
                .Append($"{classes.Count(c => c.Kind == "callback")} | {classes.Count(c => c.Kind == "enum")} |\n");
        }
        text.Append('\n');
        text.Append("## Component kinds\n\n");
        text.Append("The names `Marlo.Core.ObjComTools.AddComponent`, `GetComponent`, `TryGetComponent`, `GetChildComponent` and\n");
        text.Append("`GetType` accept. A name not in this table gives nil (with a warning in the log).\n\n");
        text.Append("| Kind name | Class |\n|---|---|\n");
        foreach (var (name, type) in model.Kinds)
        {
            var bound = model.BoundName(type);
            text.Append($"| `\"{name}\"` | {(bound == null ? "`" + ScriptSurface.TypeName(type) + "` (members not bound)" : Link(model, bound))} |\n");
        }
        text.Append("\n## Callback types\n\n");
        text.Append("| Callback | The script function is called with |\n|---|---|\n");
        foreach (var callback in model.Classes.Where(c => c.Kind == "callback"))
        {
            text.Append($"| {Link(model, callback.LuaName)} | {Code(model.Function(callback.Invoke!))} |\n");
        }
        return text.ToString();
    }

    private static string WritePage(ScriptReferenceModel model, string ns)
    {
        var classes = model.Classes.Where(c => c.Namespace == ns).ToList();
        var text = new StringBuilder();
        text.Append("# ").Append(ns).Append("\n\n");
        text.Append("Generated from the host bindings; see the [index](README.md) for how to read and regenerate it.\n\n");
        text.Append("| Class | Kind |\n|---|---|\n");
        foreach (var c in classes)
        {
            text.Append($"| [`{c.LuaName}`](#{c.LuaName}) | {c.Kind} |\n");
        }
        foreach (var c in classes)
        {
            if (text[^2] != '\n')
            {
                text.Append('\n');
            }
            WriteClass(model, c, text);
        }
        return text.ToString();
    }

    private static void WriteClass(ScriptReferenceModel model, ScriptReferenceClass c, StringBuilder text)
    {
        var binding = c.Binding;
        text.Append($"<a id=\"{c.LuaName}\"></a>\n\n## {c.LuaName}\n\n");
        var facts = new List<string> { c.Kind, "host type `" + ScriptSurface.TypeName(binding.Type) + "`" };
        if (binding.Base != null)
        {
            facts.Add("inherits " + Link(model, binding.Base.LuaName));
        }
        if (c.ComponentKinds.Count > 0)
        {
            facts.Add("component kind " + string.Join(", ", c.ComponentKinds.Select(k => "`\"" + k + "\"`")));
        }
        text.Append(string.Join(" · ", facts)).Append("\n\n");
        if (c.Kind == "callback")
        {
            var invoke = c.Invoke!;
            text.Append($"The script function is called with {Code(model.Function(invoke), table: false)}. Pass a function where this type is expected,\n");
            text.Append($"or make one with `{c.LuaName}(fn)`.\n\n");
            return;
        }
        if (c.Constructors.Count > 0)
        {
            text.Append("Construct with ").Append(string.Join(" or ", c.Constructors.Select(s => Code(c.LuaName + Arguments(model, s), table: false))));
            text.Append($" (also `{c.LuaName}.New(...)`).\n\n");
        }
        var methods = c.Members.Where(m => m.Kind == "method").ToList();
        if (methods.Count > 0)
        {
            text.Append("| Method | Call |\n|---|---|\n");
            foreach (var m in methods)
            {
                var calls = m.Signatures.Count == 0
                    ? new[] { Code((m.IsStatic ? c.LuaName + "." : "obj:") + m.Name + "(...)") + " (arguments not recorded)" }
                    : m.Signatures.Select(s => Code((m.IsStatic ? c.LuaName + "." : "obj:") + m.Name + Arguments(model, s) + Result(model, s)));
                text.Append($"| `{m.Name}`{(m.IsStatic ? " (static)" : string.Empty)} | {string.Join("<br>", calls)} |\n");
            }
            text.Append('\n');
        }
        var values = c.Members.Where(m => m.Kind is "property" or "field").ToList();
        if (values.Count > 0)
        {
            text.Append("| Property | Type | Access |\n|---|---|---|\n");
            foreach (var v in values)
            {
                var access = v.Access switch { "r" => "read-only", "w" => "write-only", _ => "read/write" };
                text.Append($"| `{v.Name}`{(v.IsStatic ? " (static)" : string.Empty)} | {Code(model.DocType(v.ValueType!, v.Access.Contains('w')))} | {access}{(v.Kind == "field" ? ", field" : string.Empty)} |\n");
            }
            text.Append('\n');
        }
        var constants = c.Members.Where(m => m.Kind is "constant" or "value").OrderBy(m => m.Kind == "value" ? Convert.ToInt64(m.Value, CultureInfo.InvariantCulture) : 0)
            .ThenBy(m => m.Name, StringComparer.Ordinal).ToList();
        if (constants.Count > 0)
        {
            text.Append(c.Kind == "enum" ? "| Value | Integer |\n|---|---|\n" : "| Constant | Value |\n|---|---|\n");
            foreach (var k in constants)
            {
                text.Append($"| `{k.Name}` | `{Literal(k.Value!)}` |\n");
            }
            text.Append('\n');
        }
    }

    internal static string Arguments(ScriptReferenceModel model, ScriptSignature s) =>
        "(" + string.Join(", ", s.Parameters.Select(p =>
            ScriptReferenceModel.Identifier(p.Name) + (p.IsOptional ? "?" : string.Empty) + ": " + model.DocType(p.Type, true, p.IsNullable))) + ")";

    private static string Result(ScriptReferenceModel model, ScriptSignature s) =>
        s.Returns == typeof(void) ? string.Empty : " → " + model.DocType(s.Returns, false, s.ReturnsNullable);

    internal static string Literal(object value) => value switch
    {
        string s => "\"" + s.Replace("\\", "\\\\", StringComparison.Ordinal).Replace("\"", "\\\"", StringComparison.Ordinal) + "\"",
        bool b => b ? "true" : "false",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? string.Empty,
    };

    /// <summary>A code span; inside a table cell its bars are escaped, which the cell then shows as bars.</summary>
    private static string Code(string text, bool table = true) =>
        "`" + (table ? text.Replace("|", "\\|", StringComparison.Ordinal) : text) + "`";
}
