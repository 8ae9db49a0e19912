namespace Marlo.Core;

/// <summary>
/// Binds platform kinds under their own full names with the members the script surface list names for
/// them (their constructors too when listed), each on the binding of its nearest bound base, so a label
/// has the widget's and the component's members too. Kinds must be listed after their bases.
/// </summary>
internal sealed class LuaKinds
{
    private readonly Dictionary<Type, LuaClassBinding> m_known = new();
    private readonly List<LuaClassBinding> m_all = new();
    private readonly ScriptSurface m_surface;

    public LuaKinds(params LuaClassBinding[] bases)
        : this(ScriptSurface.Listed, bases)
    {
    }

    public LuaKinds(ScriptSurface surface, params LuaClassBinding[] bases)
    {
        m_surface = surface;
        foreach (var b in bases)
        {
            m_known[b.Type] = b;
        }
    }

    public IReadOnlyList<LuaClassBinding> All => m_all;

    /// <summary>
    /// Binds one kind; <paramref name="handMade"/> may put members of its own first, which the list then
    /// names like the others (a member the class offers in a form scripts cannot use as it is).
    /// </summary>
    public LuaKinds Class(Type type, string? luaName = null, Action<LuaClassBinding>? handMade = null)
    {
        var binding = new LuaClassBinding(luaName ?? NameOf(type), type, BaseOf(type));
        handMade?.Invoke(binding);
        binding.WithListed(m_surface);
        m_known[type] = binding;
        m_all.Add(binding);
        return this;
    }

    public LuaKinds Classes(params Type[] types)
    {
        foreach (var type in types)
        {
            Class(type);
        }
        return this;
    }

    public LuaKinds Enums(params Type[] types)
    {
        foreach (var type in types)
        {
            m_all.Add(LuaEnum.Shape(type, NameOf(type)).WithListed(m_surface));
        }
        return this;
    }

    /// <summary>"System.Collections.Generic.List_int" for List&lt;int&gt;: a generic's arguments joined to its name.</summary>
    public static string NameOf(Type type)
    {
        var name = (type.FullName ?? type.Name).Replace('+', '.');
        if (!type.IsGenericType)
        {
            return name;
        }
        var plain = type.GetGenericTypeDefinition().FullName!;
        plain = plain[..plain.IndexOf('`')];
        return plain + "_" + string.Join("_", type.GetGenericArguments().Select(ShortName));
    }

    private static string ShortName(Type t) => t == typeof(int) ? "int" : t == typeof(float) ? "float"
        : t == typeof(string) ? "string" : t == typeof(object) ? "object" : t == typeof(long) ? "long" : t.Name;

    private LuaClassBinding? BaseOf(Type type)
    {
        for (var t = type.BaseType; t != null; t = t.BaseType)
        {
            if (m_known.TryGetValue(t, out var found))
            {
                return found;
            }
        }
        return null;
    }
}
