using System.Reflection;

namespace Marlo.Core;

/// <summary>
/// What the generated script reference says, read from the bindings of a new state: every class, its own
/// members with the signatures the bindings noted, the callback types with what they are called with, and
/// the component kinds scripts name by text. Also names host types as scripts see them. Everything is sorted
/// by ordinal order, so the same bindings always give the same text.
/// </summary>
public sealed class ScriptReferenceModel
{
    public const string GlobalNamespace = "(global)";

    private readonly Dictionary<Type, LuaClassBinding> m_byType = new();

    public ScriptReferenceModel(IEnumerable<LuaClassBinding> bindings, IEnumerable<KeyValuePair<string, Type>> componentKinds)
    {
        var all = bindings.OrderBy(b => b.LuaName, StringComparer.Ordinal).ToList();
        foreach (var binding in all)
        {
            m_byType.TryAdd(binding.Type, binding);
        }
        Kinds = componentKinds.Select(k => (k.Key, k.Value)).OrderBy(k => k.Key, StringComparer.Ordinal).ToList();
        Classes = all.Select(Read).ToList();
    }

    public IReadOnlyList<ScriptReferenceClass> Classes { get; }

    /// <summary>The kind names <c>ObjComTools.AddComponent</c> and its kin accept, with the kind each stands for.</summary>
    public IReadOnlyList<(string Name, Type Type)> Kinds { get; }

    public IEnumerable<string> Namespaces => Classes.Select(c => c.Namespace).Distinct().Order(StringComparer.Ordinal);

    /// <summary>The script name of the binding that host objects of this type get (their own or their nearest bound base's).</summary>
    public string? BoundName(Type type)
    {
        for (var t = type; t != null; t = t.BaseType)
        {
            if (m_byType.TryGetValue(t, out var binding))
            {
                return binding.LuaName;
            }
        }
        return null;
    }

    public bool IsBound(Type type) => m_byType.ContainsKey(type);

    /// <summary>
    /// The type as the Lua language server writes it. <paramref name="input"/> is for values scripts hand in:
    /// a callback then takes a plain function and an array a script sequence.
    /// </summary>
    public string LuaType(Type type, bool input, bool nullable = false)
    {
        var name = Plain(type, input, out var isNullable);
        if (!(nullable || isNullable) || name is "any" or "nil")
        {
            return name;
        }
        return name.Contains('|', StringComparison.Ordinal) || name.Contains("fun(", StringComparison.Ordinal) ? name + "|nil" : name + "?";
    }

    /// <summary>As <see cref="LuaType"/>, with the host's width or enumeration where "integer" alone would hide it.</summary>
    public string DocType(Type type, bool input, bool nullable = false)
    {
        var underlying = Nullable.GetUnderlyingType(type) ?? type;
        var hint = underlying.IsEnum ? BoundName(underlying)
            : underlying == typeof(byte[]) ? "bytes"
            : underlying == typeof(byte) || underlying == typeof(sbyte) || underlying == typeof(short) || underlying == typeof(ushort)
              || underlying == typeof(uint) || underlying == typeof(ulong) || underlying == typeof(float)
                ? ScriptSurface.TypeName(underlying)
            : Falls(underlying) ? ScriptSurface.TypeName(underlying)
                : null;
        var name = LuaType(type, input, nullable);
        if (hint == null)
        {
            return name;
        }
        var optional = name.EndsWith('?') ? "?" : string.Empty;
        return name.TrimEnd('?') + "(" + hint + ")" + optional;
    }

    /// <summary>A class without a binding of its own, which scripts hold as its nearest bound base: the page names it.</summary>
    private bool Falls(Type type) =>
        !type.IsPrimitive && !type.IsEnum && !type.IsArray && !type.IsGenericParameter && type != typeof(string) && type != typeof(object)
        && type != typeof(void) && !typeof(Delegate).IsAssignableFrom(type) && !typeof(LuaRef).IsAssignableFrom(type) && !IsBound(type);

    private string Plain(Type type, bool input, out bool nullable)
    {
        nullable = false;
        if (Nullable.GetUnderlyingType(type) is { } underlying)
        {
            nullable = true;
            type = underlying;
        }
        if (type == typeof(void))
        {
            return "nil";
        }
        if (type == typeof(bool))
        {
            return "boolean";
        }
        if (type.IsEnum || type == typeof(int) || type == typeof(long) || type == typeof(short) || type == typeof(ushort)
            || type == typeof(byte) || type == typeof(sbyte) || type == typeof(uint) || type == typeof(ulong))
        {
            return "integer";
        }
        if (type == typeof(float) || type == typeof(double))
        {
            return "number";
        }
        if (type == typeof(string) || type == typeof(byte[]))
        {
            return "string";
        }
        if (type == typeof(object) || type.IsGenericParameter || type == typeof(LuaRef))
        {
            return "any";
        }
        if (type == typeof(LuaFunctionRef))
        {
            return "function";
        }
        if (type == typeof(LuaTableRef))
        {
            return "table";
        }
        if (typeof(Delegate).IsAssignableFrom(type) && type != typeof(Delegate) && type != typeof(MulticastDelegate))
        {
            var bound = IsBound(type) ? m_byType[type].LuaName : null;
            if (!input)
            {
                return bound ?? "function";
            }
            var function = Function(type.GetMethod("Invoke")!);
            return bound == null ? function : function + "|" + bound;
        }
        if (type.IsArray)
        {
            var array = BoundName(typeof(Array)) ?? "any";
            return input ? Plain(type.GetElementType()!, true, out _) + "[]|" + array : array;
        }
        return BoundName(type) ?? "any";
    }

    /// <summary>"fun(ok: boolean, text: string)": what a script function standing for the callback is called with.</summary>
    public string Function(MethodInfo invoke)
    {
        var parameters = string.Join(", ", invoke.GetParameters().Select(p => Identifier(p.Name ?? "arg") + ": " + LuaType(p.ParameterType, false)));
        var result = invoke.ReturnType == typeof(void) ? string.Empty : ": " + LuaType(invoke.ReturnType, true);
        return "fun(" + parameters + ")" + result;
    }

    /// <summary>A parameter name scripts can write (a Lua keyword gets a trailing underscore).</summary>
    public static string Identifier(string name) => s_keywords.Contains(name) ? name + "_" : name;

    private static readonly HashSet<string> s_keywords = new(StringComparer.Ordinal)
    {
        "and", "break", "do", "else", "elseif", "end", "false", "for", "function", "goto", "if", "in", "local", "nil", "not", "or",
        "repeat", "return", "then", "true", "until", "while",
    };

    /// <summary>
    /// The namespace a class sits in: its host namespace when its script name starts with it (nested classes
    /// sit with their outer class), otherwise the global table (the singleton bases, the global classes).
    /// </summary>
    public static string NamespaceOf(LuaClassBinding binding) =>
        binding.Type.Namespace is { } ns && binding.LuaName.StartsWith(ns + ".", StringComparison.Ordinal) ? ns : GlobalNamespace;

    private ScriptReferenceClass Read(LuaClassBinding binding)
    {
        var type = binding.Type;
        var kind = type.IsEnum ? "enum"
            : typeof(Delegate).IsAssignableFrom(type) ? "callback"
            : type.IsAbstract && type.IsSealed ? "static class"
            : "class";
        var members = new List<ScriptReferenceMember>();
        foreach (var (name, function) in binding.Methods)
        {
            members.Add(new ScriptReferenceMember(name, "method", false, string.Empty, null, null,
                Signatures(binding, name, function, dropSelf: true)));
        }
        foreach (var (name, function) in binding.StaticMethods)
        {
            members.Add(new ScriptReferenceMember(name, "method", true, string.Empty, null, null,
                Signatures(binding, name, function, dropSelf: false)));
        }
        AddValues(binding, members, binding.Getters, binding.Setters, isStatic: false);
        AddValues(binding, members, binding.StaticGetters, binding.StaticSetters, isStatic: true);
        foreach (var (name, value) in binding.Constants)
        {
            members.Add(new ScriptReferenceMember(name, type.IsEnum ? "value" : "constant", true, "r", value.GetType(), value,
                Array.Empty<ScriptSignature>()));
        }
        members.Sort((a, b) =>
        {
            var byName = string.CompareOrdinal(a.Name, b.Name);
            return byName != 0 ? byName : a.IsStatic.CompareTo(b.IsStatic);
        });
        var constructors = binding.Constructor == null
            ? Array.Empty<ScriptSignature>()
            : (IReadOnlyList<ScriptSignature>)Sorted(ScriptSignatures.Of(binding.Constructor).Select(s => Refine(binding, ".ctor", s)));
        var kinds = Kinds.Where(k => k.Type == type).Select(k => k.Name).ToList();
        return new ScriptReferenceClass(binding, NamespaceOf(binding), kind, constructors, members, kinds);
    }

    private static void AddValues(LuaClassBinding binding, List<ScriptReferenceMember> members, Dictionary<string, HostFunction> getters,
        Dictionary<string, HostFunction> setters, bool isStatic)
    {
        foreach (var name in getters.Keys.Union(setters.Keys))
        {
            var access = (getters.ContainsKey(name) ? "r" : string.Empty) + (setters.ContainsKey(name) ? "w" : string.Empty);
            var (valueType, isField) = binding.Values.TryGetValue(name, out var value) ? value : (typeof(object), false);
            members.Add(new ScriptReferenceMember(name, isField ? "field" : "property", isStatic, access, valueType, null,
                Array.Empty<ScriptSignature>()));
        }
    }

    private static IReadOnlyList<ScriptSignature> Signatures(LuaClassBinding binding, string name, HostFunction function, bool dropSelf) =>
        Sorted(ScriptSignatures.Of(function)
            .Select(s => dropSelf && s.Parameters.Count > 0 ? s with { Parameters = s.Parameters.Skip(1).ToList() } : s)
            .Select(s => Refine(binding, name, s)));

    /// <summary>
    /// A binding written as a lambda names its parameters as the lambda does; when the class has a public
    /// method of that name taking exactly those types, its own names and defaults are the better guide.
    /// </summary>
    private static ScriptSignature Refine(LuaClassBinding binding, string name, ScriptSignature signature)
    {
        var types = signature.Parameters.Select(p => p.Type).ToList();
        IEnumerable<MethodBase> candidates = name == ".ctor"
            ? binding.Type.GetConstructors()
            : binding.Type.GetMethods(BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static | BindingFlags.FlattenHierarchy)
                .Where(m => m.Name == name);
        var matches = candidates.Where(m => m.GetParameters().Select(p => p.ParameterType).SequenceEqual(types)).Take(2).ToList();
        if (matches.Count != 1)
        {
            return signature;
        }
        var own = matches[0].GetParameters();
        return signature with
        {
            Parameters = signature.Parameters.Select((p, i) => p with
            {
                Name = own[i].Name ?? p.Name,
                IsOptional = p.IsOptional || own[i].HasDefaultValue,
            }).ToList(),
        };
    }

    /// <summary>Overloads by argument count, then by their text, so the order never depends on reflection's.</summary>
    private static IReadOnlyList<ScriptSignature> Sorted(IEnumerable<ScriptSignature> signatures) =>
        signatures.DistinctBy(Key).OrderBy(s => s.Parameters.Count).ThenBy(Key, StringComparer.Ordinal).ToList();

    private static string Key(ScriptSignature s) =>
        string.Join(",", s.Parameters.Select(p => p.Name + ":" + ScriptSurface.TypeName(p.Type) + (p.IsOptional ? "=" : string.Empty)))
        + "->" + ScriptSurface.TypeName(s.Returns);
}
