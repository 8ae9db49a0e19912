namespace Marlo.Core;

/// <summary>
/// Binds platform kinds under their own full names with every public member they declare, each on the
/// binding of its nearest bound base, so a label has the widget's and the component's members too.
/// Kinds must be listed after their bases.
/// </summary>
internal sealed class LuaKinds
{
    private readonly Dictionary<Type, LuaClassBinding> m_known = new();
    private readonly List<LuaClassBinding> m_all = new();

    public LuaKinds(params LuaClassBinding[] bases)
    {
        foreach (var b in bases)
        {
            m_known[b.Type] = b;
        }
    }

    public IReadOnlyList<LuaClassBinding> All => m_all;

    public LuaKinds Class(Type type, bool constructible = false, string? luaName = null)
    {
        var binding = new LuaClassBinding(luaName ?? NameOf(type), type, BaseOf(type)).WithDeclared(constructible);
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

    public LuaKinds Constructible(params Type[] types)
    {
        foreach (var type in types)
        {
            Class(type, constructible: true);
        }
        return this;
    }

    public LuaKinds Enums(params Type[] types)
    {
        foreach (var type in types)
        {
            m_all.Add(LuaEnum.Of(type, NameOf(type)));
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
