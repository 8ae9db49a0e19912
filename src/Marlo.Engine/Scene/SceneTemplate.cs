/*
 * Turns template JSON into live scene objects. Parse checks that the root is an object and wraps
 * it; Instantiate then has Build create the whole tree inactive while it gathers each component's
 * field values in a pending list. ApplyFields works through that list afterwards, finding the
 * members by name and having Convert turn the JSON into the member's type. The root's active flag
 * comes last, which lets the finished components start. Bad entries and values that cannot be
 * converted are skipped, most with a log line, so the rest of the template still loads.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json.Nodes;

namespace Marlo.Engine;

/// <summary>
/// A stored tree of scene objects: names, flags, transforms, components by type name with field values,
/// and children. <see cref="Instantiate"/> makes live objects from it; hooks run once every field is set.
/// Field values are JSON: numbers, texts, booleans, enum names, [x, y(, z, w)] vectors, colours as
/// [r, g, b(, a)] or "#RRGGBB(AA)", arrays and lists of these, and "@path" references to objects or
/// components inside the instance ("@" is the root).
/// </summary>
public sealed class SceneTemplate
{
    /// <summary>
    /// Read but not changed by instantiation, so one template can make many instances.
    /// </summary>
    private readonly JsonObject _root;

    private SceneTemplate(JsonObject root) => _root = root;

    /// <summary>Turns texts that name assets into asset objects (set by the resource layer); null leaves them unset.</summary>
    public static Func<Type, string, object?>? AssetResolver { get; set; }

    public string Name => (string?)_root["name"] ?? "Object";

    /// <summary>Parses template JSON; returns null (and logs) for text that is not a template.</summary>
    public static SceneTemplate? Parse(string json)
    {
        try
        {
            // Malformed text throws JsonException, handled below; valid JSON of another kind, such
            // as an array or the word null, falls through to the error message.
            if (JsonNode.Parse(json) is JsonObject root)
            {
                return new SceneTemplate(root);
            }
            Log.Error("scene template: the root is not an object");
        }
        catch (System.Text.Json.JsonException e)
        {
            Log.Error("scene template: " + e.Message);
        }
        return null;
    }

    public SceneObject Instantiate(Transform? parent = null)
    {
        var world = World.Current ?? throw new InvalidOperationException("No world is running.");
        var pending = new List<(Component Component, JsonObject Fields)>();
        var root = Build(_root, world, pending);
        if (parent != null)
        {
            root.Transform.SetParent(parent, false);
        }
        foreach (var (component, fields) in pending)
        {
            ApplyFields(component, fields, root);
        }
        // Done last because it activates the components: before this, fields would be unset. A
        // missing flag means active.
        root.SetActive((bool?)_root["active"] ?? true);
        return root;
    }

    /// <summary>
    /// Returns the object inactive whatever its node says; the caller applies the "active" flag,
    /// Instantiate for the root and the loop over children for the others.
    /// </summary>
    private static SceneObject Build(JsonObject node, World world, List<(Component, JsonObject)> pending)
    {
        var obj = new SceneObject((string?)node["name"] ?? "Object", world);
        obj.SetActive(false);
        obj.Layer = (int?)node["layer"] ?? 0;
        obj.Tag = (string?)node["tag"] ?? obj.Tag;
        if (node["position"] is JsonArray p)
        {
            obj.Transform.LocalPosition = ToVector3(p);
        }
        if (node["rotation"] is JsonArray r)
        {
            obj.Transform.LocalEulerAngles = ToVector3(r);
        }
        if (node["scale"] is JsonArray s)
        {
            // Missing parts of a scale count as 1 rather than 0, so [2] gives (2, 1, 1) and does
            // not flatten the object.
            obj.Transform.LocalScale = ToVector3(s, 1f);
        }
        if (node["components"] is JsonArray components)
        {
            foreach (var item in components)
            {
                if (item is not JsonObject entry)
                {
                    continue;
                }
                var typeName = (string?)entry["type"] ?? string.Empty;
                var type = ComponentTypes.Find(typeName);
                if (type == null)
                {
                    // An unknown kind costs just that component; the object, its other components
                    // and its children are still built.
                    Log.Error($"scene template: unknown component kind '{typeName}' on '{obj.Name}'");
                    continue;
                }
                var component = obj.AddComponent(type);
                component.Enabled = (bool?)entry["enabled"] ?? true;
                if (entry["fields"] is JsonObject fields)
                {
                    pending.Add((component, fields));
                }
            }
        }
        if (node["children"] is JsonArray children)
        {
            foreach (var item in children)
            {
                if (item is not JsonObject childNode)
                {
                    continue;
                }
                var child = Build(childNode, world, pending);
                child.Transform.SetParent(obj.Transform, false);
                // The parent is still inactive, so this records the child's flag and activates
                // nothing yet.
                child.SetActive((bool?)childNode["active"] ?? true);
            }
        }
        return obj;
    }

    private static void ApplyFields(Component component, JsonObject fields, SceneObject root)
    {
        var type = component.GetType();
        foreach (var (name, value) in fields)
        {
            var member = FindMember(type, name);
            if (member == null)
            {
                Log.Warning($"scene template: {type.Name} has no field '{name}'");
                continue;
            }
            var memberType = member is FieldInfo f ? f.FieldType : ((PropertyInfo)member).PropertyType;
            object? converted;
            try
            {
                // A value that cannot be converted leaves the member as the constructor set it,
                // and the loop goes on. The assignment further down is outside this try, so a
                // failure in a property setter reaches the caller of Instantiate.
                converted = Convert(value, memberType, root);
            }
            catch (Exception e) when (e is FormatException or InvalidOperationException or ArgumentException or OverflowException)
            {
                Log.Warning($"scene template: {type.Name}.{name}: {e.Message}");
                continue;
            }
            if (member is FieldInfo field)
            {
                field.SetValue(component, converted);
            }
            else
            {
                SetProperty(component, (PropertyInfo)member, converted);
            }
        }
    }

    // A setter written in code when the property has one, else reflection; a value not of the property's
    // type goes to reflection too, which refuses it as it always did.
    private static void SetProperty(Component component, PropertyInfo property, object? value)
    {
        var set = TemplateSetters.Find(property);
        if (set == null || (value != null && !property.PropertyType.IsInstanceOfType(value)))
        {
            property.SetValue(component, value);
            return;
        }
        try
        {
            set(component, value);
        }
        catch (Exception e)
        {
            // As reflection reports a setter's failure.
            throw new TargetInvocationException(e);
        }
    }

    private static MemberInfo? FindMember(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public;
        // An exact match on a field or property beats one that differs in case. With a field
        // "speed" and a property "Speed", the name "Speed" passes over the field in the first
        // round and finds the property. Read-only members are passed over.
        foreach (var comparison in new[] { StringComparison.Ordinal, StringComparison.OrdinalIgnoreCase })
        {
            foreach (var field in type.GetFields(flags))
            {
                if (string.Equals(field.Name, name, comparison) && !field.IsInitOnly)
                {
                    return field;
                }
            }
            foreach (var property in type.GetProperties(flags))
            {
                if (string.Equals(property.Name, name, comparison) && property.CanWrite)
                {
                    return property;
                }
            }
        }
        return null;
    }

    private static object? Convert(JsonNode? value, Type target, SceneObject root)
    {
        if (value == null)
        {
            // A JSON null resets the member: 0 or false for plain values, null for nullable and
            // reference types.
            return target.IsValueType ? Activator.CreateInstance(target) : null;
        }
        var underlying = Nullable.GetUnderlyingType(target) ?? target;
        // Tested before references, so a text starting with "@" stays plain text in a string
        // member. A number is accepted too and becomes its text.
        if (underlying == typeof(string))
        {
            return value.ToString();
        }
        // The "@" has this meaning just for members that hold objects, transforms or components; a
        // text without it goes on to the asset step at the end.
        if (value is JsonValue scalar && scalar.TryGetValue(out string? text) && text.StartsWith('@')
            && (typeof(SceneObject).IsAssignableFrom(underlying) || underlying == typeof(Transform) || typeof(Component).IsAssignableFrom(underlying)))
        {
            return ResolveReference(text[1..], underlying, root);
        }
        if (underlying == typeof(bool))
        {
            return value.GetValue<bool>();
        }
        if (underlying.IsEnum)
        {
            // Names must match in case, and an unknown one throws ArgumentException, which
            // ApplyFields logs. A number is taken as the enum's underlying value.
            return value is JsonValue v && v.TryGetValue(out string? enumName)
                ? Enum.Parse(underlying, enumName)
                : Enum.ToObject(underlying, value.GetValue<long>());
        }
        if (underlying.IsPrimitive || underlying == typeof(decimal))
        {
            // Numbers pass through double, so integers above 2^53 may lose digits. Conversion to
            // an integer type rounds halves to even, 2.5 to 2 and 3.5 to 4, and a value out of
            // range, such as 300 for a byte, throws OverflowException.
            return System.Convert.ChangeType(value.GetValue<double>(), underlying, CultureInfo.InvariantCulture);
        }
        if (underlying == typeof(Vector2) && value is JsonArray v2)
        {
            return new Vector2(Num(v2, 0), Num(v2, 1));
        }
        if (underlying == typeof(Vector3) && value is JsonArray v3)
        {
            return ToVector3(v3);
        }
        if (underlying == typeof(Vector4) && value is JsonArray v4)
        {
            return new Vector4(Num(v4, 0), Num(v4, 1), Num(v4, 2), Num(v4, 3));
        }
        if (underlying == typeof(Color))
        {
            return ToColor(value);
        }
        if (underlying.IsArray && value is JsonArray items)
        {
            var elementType = underlying.GetElementType()!;
            var array = Array.CreateInstance(elementType, items.Count);
            for (var i = 0; i < items.Count; i++)
            {
                // Elements go through Convert again, which allows arrays of vectors, references or
                // further arrays. One element that fails ends the whole conversion, so the member
                // is not left half filled.
                array.SetValue(Convert(items[i], elementType, root), i);
            }
            return array;
        }
        if (underlying.IsGenericType && underlying.GetGenericTypeDefinition() == typeof(List<>) && value is JsonArray listItems)
        {
            var elementType = underlying.GetGenericArguments()[0];
            var list = (IList)Activator.CreateInstance(underlying)!;
            foreach (var item in listItems)
            {
                list.Add(Convert(item, elementType, root));
            }
            return list;
        }
        // The last resort for a text whose target type matched nothing above. With no resolver set
        // it ends in the exception below, which ApplyFields logs, and the member keeps its value;
        // a null from the resolver is assigned.
        if (value is JsonValue named && named.TryGetValue(out string? assetName) && AssetResolver != null)
        {
            return AssetResolver(underlying, assetName);
        }
        throw new FormatException($"cannot read {value.ToJsonString()} as {underlying.Name}");
    }

    private static object? ResolveReference(string path, Type target, SceneObject root)
    {
        // Paths start at the root of this instance, not at the component's own object; a bare "@"
        // arrives here as an empty path and means the root.
        var transform = path.Length == 0 ? root.Transform : root.Transform.Find(path);
        if (transform == null)
        {
            throw new InvalidOperationException($"no object at '@{path}'");
        }
        if (typeof(SceneObject).IsAssignableFrom(target))
        {
            return transform.SceneObject;
        }
        if (target == typeof(Transform))
        {
            return transform;
        }
        // For a component target, the first live component on that object that fits the member's
        // type is taken, so the member may be declared as a base class.
        return transform.SceneObject.GetComponent(target)
            ?? throw new InvalidOperationException($"'@{path}' has no {target.Name}");
    }

    private static Vector3 ToVector3(JsonArray a, float fallback = 0f) =>
        new(Num(a, 0, fallback), Num(a, 1, fallback), Num(a, 2, fallback));

    /// <summary>
    /// A null entry counts as missing, so [1, null, 3] read as a position gives (1, 0, 3), while an
    /// entry that is not a number throws.
    /// </summary>
    private static float Num(JsonArray a, int index, float fallback = 0f) =>
        index < a.Count && a[index] != null ? (float)a[index]!.GetValue<double>() : fallback;

    private static Color ToColor(JsonNode value)
    {
        if (value is JsonArray a)
        {
            // Array channels are used as given, without scaling; missing colours are 0 and a
            // missing alpha is 1, which is opaque.
            return new Color(Num(a, 0), Num(a, 1), Num(a, 2), Num(a, 3, 1f));
        }
        // The "#" is optional. "#FF8000" leaves six digits, read as 255, 128 and 0 and divided by
        // 255 to give about (1, 0.502, 0) with alpha 1.
        var hex = value.GetValue<string>().TrimStart('#');
        if (hex.Length is not (6 or 8))
        {
            throw new FormatException($"'{hex}' is not a colour");
        }
        // Channel i takes the two digits from position i * 2; a character that is not a hex digit
        // throws FormatException, so ApplyFields logs it and skips the member.
        float Channel(int i) => int.Parse(hex.AsSpan(i * 2, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture) / 255f;
        return new Color(Channel(0), Channel(1), Channel(2), hex.Length == 8 ? Channel(3) : 1f);
    }
}
