using System.Collections.Concurrent;
using System.Reflection;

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
    private static readonly Dictionary<string, Type> s_byFullName = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Type> s_bySimpleName = new(StringComparer.Ordinal);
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
    /// those that reference it. Listing the types of every loaded assembly (the framework's and the
    /// libraries') costs a cold start a quarter of a second, so each assembly is listed once, when first seen.
    /// </summary>
    private static bool TryIndexed(string name, out Type type)
    {
        lock (IndexGate)
        {
            IndexNewAssemblies();
            return s_byFullName.TryGetValue(name, out type!) || s_bySimpleName.TryGetValue(name, out type!);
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
            Type[] types;
            try
            {
                types = assembly.GetTypes();
            }
            catch (ReflectionTypeLoadException e)
            {
                types = Array.FindAll(e.Types, t => t != null)!;
            }
            foreach (var t in types)
            {
                if (t.IsAbstract || !typeof(Component).IsAssignableFrom(t))
                {
                    continue;
                }
                if (t.FullName != null)
                {
                    s_byFullName.TryAdd(t.FullName, t);
                }
                s_bySimpleName.TryAdd(t.Name, t);
            }
        }
    }
}
