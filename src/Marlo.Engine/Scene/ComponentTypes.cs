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
        if (!CurrentIndex().TryGetValue(name, out var type))
        {
            return null;
        }
        Resolved[name] = type;
        return type;
    }

    private static readonly object IndexGate = new();
    private static Dictionary<string, Type>? s_index;
    private static int s_indexedAssemblies = -1;

    /// <summary>
    /// Every concrete component type by full and by simple name (the first loaded wins a simple name), from
    /// the assemblies that can hold components: this one and those that reference it. Listing the types of
    /// every loaded assembly (the framework's and the libraries') costs a cold start a quarter of a second;
    /// the index is built again only when assemblies were loaded since.
    /// </summary>
    private static Dictionary<string, Type> CurrentIndex()
    {
        var assemblies = AppDomain.CurrentDomain.GetAssemblies();
        lock (IndexGate)
        {
            if (s_index != null && s_indexedAssemblies == assemblies.Length)
            {
                return s_index;
            }
            var engine = typeof(Component).Assembly;
            var engineName = engine.GetName().Name;
            var byFullName = new Dictionary<string, Type>(StringComparer.Ordinal);
            var bySimpleName = new Dictionary<string, Type>(StringComparer.Ordinal);
            foreach (var assembly in assemblies)
            {
                if (assembly.IsDynamic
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
                        byFullName.TryAdd(t.FullName, t);
                    }
                    bySimpleName.TryAdd(t.Name, t);
                }
            }
            // A full name wins over another type's simple name.
            foreach (var (simple, type) in bySimpleName)
            {
                byFullName.TryAdd(simple, type);
            }
            s_index = byFullName;
            s_indexedAssemblies = assemblies.Length;
            return s_index;
        }
    }
}
