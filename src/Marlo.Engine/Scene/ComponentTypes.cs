using System.Collections.Concurrent;
using System.Reflection;

namespace Marlo.Engine;

/// <summary>Resolves component kinds named by text (templates, scripts) to their types.</summary>
public static class ComponentTypes
{
    private static readonly ConcurrentDictionary<string, Type> Registered = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<string, Type?> Resolved = new(StringComparer.Ordinal);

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
        return Resolved.GetOrAdd(name, Scan);
    }

    private static Type? Scan(string name)
    {
        Type? bySimpleName = null;
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (assembly.IsDynamic)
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
                if (t.FullName == name)
                {
                    return t;
                }
                if (t.Name == name && bySimpleName == null)
                {
                    bySimpleName = t;
                }
            }
        }
        return bySimpleName;
    }
}
