/*
 * Duplicates a scene object in two passes that share a map from each original to its copy.
 * CopyTree first builds the whole tree, inactive, and records objects, transforms and components
 * in the map; CopyFields then fills the components, with Remap looking up references there. The
 * copy gets the original's active flag last.
 */
using System.Collections;
using System.Reflection;

namespace Marlo.Engine;

/// <summary>
/// Copies an object tree: transforms, flags and every field of every component but those marked
/// [NotCopied]. References that point into the copied tree are remapped to the copy; others are
/// shared. Lists and arrays are copied.
/// </summary>
internal static class SceneObjectCloner
{
    /// <summary>
    /// Reflection does not return private fields of base classes, so each level is asked for its
    /// own fields and CopyFields climbs the chain.
    /// </summary>
    private const BindingFlags InstanceFields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    public static SceneObject Clone(SceneObject original, Transform? parent)
    {
        // Keys are compared by identity, so a component class that defines its own Equals cannot
        // make two originals share an entry.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var world = original.World;
        var copy = CopyTree(original, world, map);
        if (parent != null)
        {
            copy.Transform.SetParent(parent, false);
        }
        // Runs after the whole tree exists, so a field may point to a child or sibling that was
        // built later than its owner.
        foreach (var (from, to) in map)
        {
            if (from is Component source)
            {
                CopyFields(source, (Component)to, map);
            }
        }
        // Hooks run only now that every field is in place, as for an object loaded from a template.
        copy.SetActive(original.ActiveSelf);
        return copy;
    }

    private static SceneObject CopyTree(SceneObject source, World world, Dictionary<object, object> map)
    {
        var copy = new SceneObject(source.Name, world) { Layer = source.Layer, Tag = source.Tag };
        // Switched off before components are added, so AddComponent does not activate them while
        // their fields are still unset.
        copy.SetActive(false);
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        copy.Transform.LocalPosition = source.Transform.LocalPosition;
        copy.Transform.LocalRotation = source.Transform.LocalRotation;
        copy.Transform.LocalScale = source.Transform.LocalScale;
        foreach (var c in source.Components)
        {
            if (c.IsDestroyed)
            {
                continue;
            }
            var made = copy.AddComponent(c.GetType());
            made.Enabled = c.Enabled;
            map[c] = made;
        }
        foreach (var child in source.Transform.ChildList)
        {
            var childCopy = CopyTree(child.SceneObject, world, map);
            childCopy.Transform.SetParent(copy.Transform, false);
            // The parent copy is still inactive, so this stores the child's flag without
            // activating its components.
            childCopy.SetActive(child.SceneObject.ActiveSelf);
        }
        return copy;
    }

    private static void CopyFields(Component source, Component target, Dictionary<object, object> map)
    {
        // Stops short of Component, so the base class's own state, such as the owning object,
        // stays that of the copy; Enabled was set in CopyTree.
        for (var type = source.GetType(); type != null && type != typeof(Component); type = type.BaseType)
        {
            foreach (var field in type.GetFields(InstanceFields))
            {
                // Run-time state marked [NotCopied] belongs to the original; the copy starts its own.
                if ((field.IsInitOnly && field.FieldType.IsValueType) || field.IsDefined(typeof(NotCopiedAttribute), false))
                {
                    continue;
                }
                field.SetValue(target, Remap(field.GetValue(source), map));
            }
        }
    }

    private static object? Remap(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null:
                return null;
            case string:
                return value;
            case SceneObject or Transform or Component:
                return map.TryGetValue(value, out var mapped) ? mapped : value;
            case Array array:
                // Cloning keeps type and length, then each element is remapped: an array of one
                // inside and one outside object becomes the copy of the first and the same second
                // object.
                var arrayCopy = (Array)array.Clone();
                for (var i = 0; i < arrayCopy.Length; i++)
                {
                    arrayCopy.SetValue(Remap(arrayCopy.GetValue(i), map), i);
                }
                return arrayCopy;
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                var listCopy = (IList)Activator.CreateInstance(value.GetType())!;
                foreach (var item in list)
                {
                    listCopy.Add(Remap(item, map));
                }
                return listCopy;
            default:
                // Numbers and structs arrive boxed and are copied by the assignment; an object of
                // any other class, a dictionary for instance, is shared with the original.
                return value;
        }
    }
}
