using System.Collections.Concurrent;
using System.Reflection;

namespace Marlo.Engine;

/// <summary>
/// Setters written in code for the properties templates set most, taken by <see cref="SceneTemplate"/> in
/// place of reflection's invoke: reflection emits and compiles a stub for every property it sets more than
/// once, on the thread that builds the screen, which costs the first screens of a start several
/// milliseconds. A property without one is set by reflection, as before; which members a template may
/// name, and how its values are read, do not depend on this table.
/// </summary>
public static class TemplateSetters
{
    private static readonly ConcurrentDictionary<Type, ConcurrentDictionary<string, Action<Component, object?>>> s_byType = new();

    /// <summary>
    /// Registers the setter of the public property <paramref name="property"/> declared by
    /// <typeparamref name="T"/>: it must do what assigning the property does. The value it is handed is of the
    /// property's type (or null for a reference type).
    /// </summary>
    public static void Register<T>(string property, Action<T, object?> set)
        where T : Component
    {
        ArgumentNullException.ThrowIfNull(set);
        var info = typeof(T).GetProperty(property, BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly);
        if (info?.GetSetMethod() == null)
        {
            throw new ArgumentException($"{typeof(T).Name} declares no public settable property '{property}'.", nameof(property));
        }
        var setters = s_byType.GetOrAdd(typeof(T), _ => new ConcurrentDictionary<string, Action<Component, object?>>(StringComparer.Ordinal));
        setters[property] = (component, value) => set((T)component, value);
    }

    /// <summary>The setter registered for exactly this property (by its declaring type), or null.</summary>
    public static Action<Component, object?>? Find(PropertyInfo property)
    {
        if (property.DeclaringType is { } declaring && s_byType.TryGetValue(declaring, out var setters)
            && setters.TryGetValue(property.Name, out var set))
        {
            return set;
        }
        return null;
    }
}
