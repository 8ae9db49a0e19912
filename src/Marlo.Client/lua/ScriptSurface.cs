/*
 * Converts between the text list and objects in both directions. Parse collects class lines into a
 * dictionary first, then hangs each member line on its class through ReadMember; Listed does this
 * once for the embedded text. Describe goes the other way, building lines from live bindings with
 * Values, Literal and TypeName. The two directions share one space-separated line form, so a kind
 * or access word written by Describe has to be one that Parse and ReadMember accept.
 */
using System.Globalization;
using System.Text;

namespace Marlo.Core;

/// <summary>
/// The checked-in list of what scripts can reach (ScriptSurface.txt, embedded): every bound class and each
/// of its members, one sorted line apiece. The platform kinds and the script-only classes bind exactly the
/// members it names, so a new public member of an engine type stays out of scripts' reach until someone
/// lists it; the hand-written bindings are only described by it. A test holds the list to what a new state
/// binds, and <see cref="Describe"/> writes the lines it compares.
/// </summary>
public sealed class ScriptSurface
{
    public const string FileName = "ScriptSurface.txt";

    /// <summary>
    /// Has to equal the manifest name the build gives the embedded file; otherwise the stream is
    /// null and ListedText throws.
    /// </summary>
    private const string ResourceName = "Marlo.Core.ScriptSurface.txt";

    /// <summary>
    /// Parsed on the first use of Listed. Lazy also keeps an exception from the factory, so a
    /// malformed list fails again on each later access.
    /// </summary>
    private static readonly Lazy<ScriptSurface> s_listed = new(() => Parse(ListedText));

    /// <summary>
    /// Looked up by exact type; int? and int[] get here only when TypeName recurses into the
    /// underlying or element type.
    /// </summary>
    private static readonly Dictionary<Type, string> s_keywords = new()
    {
        [typeof(void)] = "void", [typeof(bool)] = "bool", [typeof(byte)] = "byte", [typeof(sbyte)] = "sbyte",
        [typeof(short)] = "short", [typeof(ushort)] = "ushort", [typeof(int)] = "int", [typeof(uint)] = "uint",
        [typeof(long)] = "long", [typeof(ulong)] = "ulong", [typeof(float)] = "float", [typeof(double)] = "double",
        [typeof(decimal)] = "decimal", [typeof(char)] = "char", [typeof(string)] = "string", [typeof(object)] = "object",
    };

    private readonly Dictionary<string, ScriptSurfaceClass> m_classes;

    private ScriptSurface(Dictionary<string, ScriptSurfaceClass> classes) => m_classes = classes;

    /// <summary>The list built into the client.</summary>
    public static ScriptSurface Listed => s_listed.Value;

    /// <summary>
    /// Opens and reads the resource anew on each access, while Listed keeps its parsed result.
    /// </summary>
    public static string ListedText
    {
        get
        {
            using var stream = typeof(ScriptSurface).Assembly.GetManifestResourceStream(ResourceName)
                ?? throw new InvalidOperationException($"{FileName} is not built into {typeof(ScriptSurface).Assembly.GetName().Name}");
            using var reader = new StreamReader(stream, Encoding.UTF8);
            return reader.ReadToEnd();
        }
    }

    public IReadOnlyCollection<ScriptSurfaceClass> Classes => m_classes.Values;

    /// <summary>The class listed under a script name, or null.</summary>
    public ScriptSurfaceClass? Find(string luaName) => m_classes.GetValueOrDefault(luaName);

    /// <summary>
    /// Reads the list. Lines starting with "#" and blank lines are comments. A malformed line, a member
    /// whose class has no class line, or a class listed twice is an error naming the line.
    /// </summary>
    public static ScriptSurface Parse(string text)
    {
        // Ordinal keys make names that differ only in case two separate classes.
        var classes = new Dictionary<string, ScriptSurfaceClass>(StringComparer.Ordinal);
        // Member lines wait here until all class lines are known, so a member may stand above its
        // class in the text.
        var members = new List<(string Path, string[] Words, int Number, string Line)>();
        var number = 0;
        foreach (var raw in text.Split('\n'))
        {
            // Counted before comments and blank lines are skipped, so the number in a fault
            // matches the line in the file, starting at 1.
            number++;
            var line = raw.TrimEnd('\r').Trim();
            if (line.Length == 0 || line.StartsWith('#'))
            {
                continue;
            }
            var words = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (words.Length < 2)
            {
                throw Fault(number, line, "a line is a name and a kind");
            }
            // A leading "static" moves the kind one word to the right: "A static class" is a class
            // line, "A.B static method" a member line. A line that ends at "static" gets an empty
            // kind and is refused later as a member.
            var isStatic = words[1] == "static";
            var kind = isStatic ? (words.Length > 2 ? words[2] : string.Empty) : words[1];
            if (kind is "class" or "enum" or "callback")
            {
                // Only the name and kind are kept; the base and host name that Describe may append
                // to a class line are not read.
                if (!classes.TryAdd(words[0], new ScriptSurfaceClass(words[0], isStatic ? "static " + kind : kind, number)))
                {
                    throw Fault(number, line, $"class {words[0]} is listed twice");
                }
            }
            else
            {
                members.Add((words[0], words, number, line));
            }
        }
        foreach (var (path, words, lineNumber, line) in members)
        {
            // Class names may hold dots themselves, so the last one divides:
            // "Marlo.Engine.Camera.Depth" is member "Depth" of "Marlo.Engine.Camera". A missing,
            // leading or trailing dot leaves one side empty and is refused.
            var dot = path.LastIndexOf('.');
            if (dot <= 0 || dot == path.Length - 1)
            {
                throw Fault(lineNumber, line, "a member line starts with Class.Member");
            }
            if (!classes.TryGetValue(path[..dot], out var owner))
            {
                throw Fault(lineNumber, line, $"no class line for {path[..dot]}");
            }
            owner.Members.Add(ReadMember(path[(dot + 1)..], words, lineNumber, line));
        }
        return new ScriptSurface(classes);
    }

    private static ScriptSurfaceMember ReadMember(string name, string[] words, int number, string line)
    {
        // Index of the next unread word. Parse has already made sure that words[1] exists.
        var at = 1;
        var isStatic = words[at] == "static";
        if (isStatic)
        {
            at++;
        }
        var kind = at < words.Length ? words[at++] : string.Empty;
        var access = string.Empty;
        switch (kind)
        {
            // Catches only constructors not named "New"; a proper one falls to the next case,
            // which needs no access word.
            case "constructor" when name != "New":
                throw Fault(number, line, "a constructor is listed as Class.New");
            case "method" or "constructor" or "constant" or "value":
                break;
            case "property" or "field":
                // For "A.B property rw float" this is words[2], with "static" in front words[3].
                // The type after it is not checked and survives only in the stored line.
                access = at < words.Length ? words[at] : string.Empty;
                if (access is not ("r" or "w" or "rw"))
                {
                    throw Fault(number, line, $"a {kind} is r, w or rw");
                }
                break;
            default:
                throw Fault(number, line, $"unknown kind \"{kind}\" (method, property, field, constant, value, constructor)");
        }
        return new ScriptSurfaceMember(name, kind, isStatic, access, number, line);
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so that the caller's throw ends the branch for
    /// the compiler too.
    /// </summary>
    private static FormatException Fault(int number, string line, string why) =>
        new($"{FileName} line {number} ({line}): {why}");

    /// <summary>The lines of a list that are not comments, as they stand.</summary>
    public static IReadOnlyList<string> Lines(string text) => text.Split('\n')
        .Select(l => l.TrimEnd('\r').Trim())
        .Where(l => l.Length > 0 && !l.StartsWith('#'))
        .ToList();

    /// <summary>The sorted lines that describe what the given bindings offer scripts, each binding's own members only.</summary>
    public static IReadOnlyList<string> Describe(IEnumerable<LuaClassBinding> bindings)
    {
        var lines = new List<string>();
        foreach (var binding in bindings)
        {
            lines.AddRange(Describe(binding));
        }
        // Ordinal order does not depend on the machine's culture, so the same bindings give the
        // same sequence everywhere.
        lines.Sort(StringComparer.Ordinal);
        return lines;
    }

    private static IEnumerable<string> Describe(LuaClassBinding binding)
    {
        var type = binding.Type;
        // A C# static class is both abstract and sealed in metadata, which is how it is told from
        // an ordinary class.
        var kind = type.IsEnum ? "enum"
            : typeof(Delegate).IsAssignableFrom(type) ? "callback"
            : type.IsAbstract && type.IsSealed ? "static class"
            : "class";
        var head = new StringBuilder(binding.LuaName).Append(' ').Append(kind);
        if (binding.Base != null)
        {
            head.Append(" : ").Append(binding.Base.LuaName);
        }
        // The host type is written only when it differs: a binding named "Camera" for
        // Marlo.Engine.Camera gives "Camera class = Marlo.Engine.Camera".
        var hostName = TypeName(type);
        if (hostName != binding.LuaName)
        {
            head.Append(" = ").Append(hostName);
        }
        yield return head.ToString();
        var prefix = binding.LuaName + ".";
        foreach (var name in binding.Methods.Keys)
        {
            yield return prefix + name + " method";
        }
        foreach (var name in binding.StaticMethods.Keys)
        {
            yield return prefix + name + " static method";
        }
        foreach (var line in Values(binding, binding.Getters, binding.Setters, prefix, string.Empty))
        {
            yield return line;
        }
        foreach (var line in Values(binding, binding.StaticGetters, binding.StaticSetters, prefix, "static "))
        {
            yield return line;
        }
        foreach (var (name, value) in binding.Constants)
        {
            // Enum values carry no type name, as the class line already says which enum they
            // belong to.
            yield return type.IsEnum
                ? $"{prefix}{name} value {Literal(value)}"
                : $"{prefix}{name} constant {TypeName(value.GetType())} {Literal(value)}";
        }
        if (binding.Constructor != null)
        {
            // "New" is the one name ReadMember accepts for a constructor.
            yield return prefix + "New constructor";
        }
    }

    private static IEnumerable<string> Values(LuaClassBinding binding, Dictionary<string, HostFunction> getters,
        Dictionary<string, HostFunction> setters, string prefix, string scope)
    {
        // The union lists a name with both getter and setter once, and still includes names that
        // can only be written.
        foreach (var name in getters.Keys.Union(setters.Keys))
        {
            // Each name comes from at least one of the two dictionaries, so the result is "r", "w"
            // or "rw", never empty.
            var access = (getters.ContainsKey(name) ? "r" : string.Empty) + (setters.ContainsKey(name) ? "w" : string.Empty);
            // When the binding recorded no value info for the name, the line falls back to
            // "property" with type "?".
            var (kind, valueType) = binding.Values.TryGetValue(name, out var value)
                ? (value.IsField ? "field" : "property", TypeName(value.Type))
                : ("property", "?");
            // The scope brings its own trailing space, so an empty one leaves no double space.
            yield return $"{prefix}{name} {scope}{kind} {access} {valueType}";
        }
    }

    /// <summary>
    /// Backslashes are doubled before quotes are escaped; the other order would double the
    /// backslashes just added. Numbers use the invariant culture, so 0.5 never becomes 0,5.
    /// </summary>
    private static string Literal(object value) => value switch
    {
        string s => "\"" + s.Replace("\\", "\\\\", StringComparison.Ordinal).Replace("\"", "\\\"", StringComparison.Ordinal) + "\"",
        bool b => b ? "true" : "false",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? string.Empty,
    };

    /// <summary>A type as C# writes it, namespaces included and without spaces: "List&lt;int&gt;", "byte[]", "float?".</summary>
    public static string TypeName(Type type)
    {
        if (s_keywords.TryGetValue(type, out var keyword))
        {
            return keyword;
        }
        if (type.IsArray)
        {
            // Rank 1 gives "[]", rank 2 gives "[,]": one comma fewer than dimensions.
            return TypeName(type.GetElementType()!) + "[" + new string(',', type.GetArrayRank() - 1) + "]";
        }
        // Must precede the generic handling, which would write float? as System.Nullable<float>.
        if (Nullable.GetUnderlyingType(type) is { } underlying)
        {
            return TypeName(underlying) + "?";
        }
        // A type parameter counts as nested in its declaring type. Without this return, List<T>
        // and its T would call each other without end.
        if (type.IsGenericParameter)
        {
            return type.Name;
        }
        var name = type.Name;
        // Reflection names a generic type with its parameter count, as in "List`1"; the part from
        // the backtick on is cut.
        var tick = name.IndexOf('`');
        if (tick >= 0)
        {
            name = name[..tick];
        }
        var outer = type.IsNested ? TypeName(type.DeclaringType!) + "." : type.Namespace is { } ns ? ns + "." : string.Empty;
        // A type nested in a generic one, such as List<T>.Enumerator, is generic without a
        // backtick of its own and gets no argument list here.
        if (!type.IsGenericType || tick < 0)
        {
            return outer + name;
        }
        // A nested type's arguments begin with those of its declaring type. For Outer<A>.Inner<B>
        // they are A and B, and skipping one leaves B.
        var own = type.GetGenericArguments().Skip(type.DeclaringType?.GetGenericArguments().Length ?? 0);
        return outer + name + "<" + string.Join(",", own.Select(TypeName)) + ">";
    }
}
