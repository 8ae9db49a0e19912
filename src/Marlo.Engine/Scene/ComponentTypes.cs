using System.Collections.Concurrent;
using System.Reflection;
using System.Reflection.Metadata;

namespace Marlo.Engine;

/// <summary>Resolves component kinds named by text (templates, scripts) to their types.</summary>
public static class ComponentTypes
{
    private static readonly ConcurrentDictionary<string, Type> Registered = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<string, Type> Resolved = new(StringComparer.Ordinal);

    /// <summary>Makes a type known under its simple and full names, ahead of assembly scanning.</summary>
    public static void Register(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type))
        {
            throw new ArgumentException($"{type.FullName} is not a component type.", nameof(type));
        }
        Registered[type.Name] = type;
        if (type.FullName != null)
        {
            Registered[type.FullName] = type;
        }
        Resolved.Clear();
    }

    /// <summary>The component type of that simple or full name, or null.</summary>
    public static Type? Find(string name)
    {
        if (Registered.TryGetValue(name, out var known))
        {
            return known;
        }
        if (Resolved.TryGetValue(name, out var found))
        {
            return found;
        }
        // Misses are not kept: an assembly loaded later may bring the type.
        if (!TryIndexed(name, out var type))
        {
            return null;
        }
        Resolved[name] = type;
        return type;
    }

    private static readonly object IndexGate = new();
    // Every concrete type of the listed assemblies that may be a component, by full and by simple name, in the
    // order listed; whether it is one is asked only of the types a look-up meets.
    private static readonly Dictionary<string, List<(Assembly assembly, string fullName)>> s_byFullName = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, List<(Assembly assembly, string fullName)>> s_bySimpleName = new(StringComparer.Ordinal);
    private static readonly HashSet<Assembly> s_indexed = new();

    /// <summary>
    /// Lists the component types of the assemblies loaded so far, so the first template does not: hosts call it
    /// on a worker while they start. Assemblies loaded later are listed when a name is next looked up.
    /// </summary>
    public static void Prepare()
    {
        lock (IndexGate)
        {
            IndexNewAssemblies();
        }
    }

    /// <summary>
    /// The type a name means among every concrete component type, by full name first, then by simple name
    /// (the first loaded wins a simple name), from the assemblies that can hold components: this one and
    /// those that reference it. Each assembly is listed once, when first seen, from its metadata alone: loading
    /// every type of the client's assemblies to ask whether it is a component took about 35 ms at start, and the
    /// runtime's type loads it made held up the other start threads' (the first HTTP request's among them).
    /// </summary>
    private static bool TryIndexed(string name, out Type type)
    {
        lock (IndexGate)
        {
            IndexNewAssemblies();
            return TryCandidates(s_byFullName, name, out type) || TryCandidates(s_bySimpleName, name, out type);
        }
    }

    private static bool TryCandidates(Dictionary<string, List<(Assembly assembly, string fullName)>> index, string name, out Type type)
    {
        if (index.TryGetValue(name, out var candidates))
        {
            foreach (var (assembly, fullName) in candidates)
            {
                if (LoadKind(assembly, fullName) is { } kind)
                {
                    type = kind;
                    return true;
                }
            }
        }
        type = null!;
        return false;
    }

    private static Type? LoadKind(Assembly assembly, string fullName)
    {
        try
        {
            var t = assembly.GetType(fullName, throwOnError: false);
            return t != null && !t.IsAbstract && !t.ContainsGenericParameters && typeof(Component).IsAssignableFrom(t) ? t : null;
        }
        catch (Exception e) when (e is TypeLoadException or FileNotFoundException or FileLoadException or BadImageFormatException)
        {
            // A type that cannot load (a dependency missing) is no kind a template can use.
            return null;
        }
    }

    private static void IndexNewAssemblies()
    {
        var assemblies = AppDomain.CurrentDomain.GetAssemblies();
        if (s_indexed.Count == assemblies.Length)
        {
            return;
        }
        var engine = typeof(Component).Assembly;
        var engineName = engine.GetName().Name;
        foreach (var assembly in assemblies)
        {
            if (!s_indexed.Add(assembly)
                || assembly.IsDynamic
                || (assembly != engine && !Array.Exists(assembly.GetReferencedAssemblies(), r => r.Name == engineName)))
            {
                continue;
            }
            foreach (var (fullName, simpleName) in ConcreteTypeNames(assembly))
            {
                Add(s_byFullName, fullName, assembly, fullName);
                Add(s_bySimpleName, simpleName, assembly, fullName);
            }
        }
    }

    private static void Add(Dictionary<string, List<(Assembly, string)>> index, string key, Assembly assembly, string fullName)
    {
        if (!index.TryGetValue(key, out var list))
        {
            index[key] = list = new List<(Assembly, string)>(1);
        }
        list.Add((assembly, fullName));
    }

    /// <summary>The full (nested types with '+') and simple names of an assembly's concrete classes, in definition order.</summary>
    private static unsafe List<(string fullName, string simpleName)> ConcreteTypeNames(Assembly assembly)
    {
        var names = new List<(string, string)>();
        if (!assembly.TryGetRawMetadata(out var blob, out var length))
        {
            return names;
        }
        var reader = new MetadataReader(blob, length);
        foreach (var handle in reader.TypeDefinitions)
        {
            var definition = reader.GetTypeDefinition(handle);
            var attributes = definition.Attributes;
            if ((attributes & (TypeAttributes.Abstract | TypeAttributes.Interface)) != 0 || definition.BaseType.IsNil)
            {
                continue;
            }
            var simple = reader.GetString(definition.Name);
            // Compiler-made classes (closures, state machines) are never components.
            if (simple.StartsWith('<'))
            {
                continue;
            }
            names.Add((FullName(reader, definition), simple));
        }
        return names;
    }

    private static string FullName(MetadataReader reader, TypeDefinition definition)
    {
        var name = reader.GetString(definition.Name);
        var declaring = definition.GetDeclaringType();
        if (!declaring.IsNil)
        {
            return FullName(reader, reader.GetTypeDefinition(declaring)) + "+" + name;
        }
        return definition.Namespace.IsNil ? name : reader.GetString(definition.Namespace) + "." + name;
    }
}
