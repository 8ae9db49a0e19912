namespace Marlo.Core;

/// <summary>
/// What scripts see of one host class: its name path (nested tables from the globals), its members as
/// host functions, and the binding of its base class, whose members it inherits. Built once per class.
/// </summary>
public class LuaClassBinding
{
    public LuaClassBinding(string luaName, Type type, LuaClassBinding? baseBinding = null)
    {
        LuaName = luaName;
        Type = type;
        Base = baseBinding;
    }

    /// <summary>Dotted path from the globals, e.g. "Marlo.Core.AppFacde".</summary>
    public string LuaName { get; }

    public Type Type { get; }

    public LuaClassBinding? Base { get; }

    internal Dictionary<string, HostFunction> Methods { get; } = new(StringComparer.Ordinal);

    internal Dictionary<string, HostFunction> Getters { get; } = new(StringComparer.Ordinal);

    internal Dictionary<string, HostFunction> Setters { get; } = new(StringComparer.Ordinal);

    internal Dictionary<string, HostFunction> StaticMethods { get; } = new(StringComparer.Ordinal);

    internal Dictionary<string, HostFunction> StaticGetters { get; } = new(StringComparer.Ordinal);

    internal Dictionary<string, HostFunction> StaticSetters { get; } = new(StringComparer.Ordinal);

    internal Dictionary<string, object> Constants { get; } = new(StringComparer.Ordinal);

    internal HostFunction? Constructor { get; set; }

    /// <summary>
    /// What each readable or writable member holds and whether it is a field, so the script surface list
    /// can say so; the host functions themselves do not tell.
    /// </summary>
    internal Dictionary<string, (Type Type, bool IsField)> Values { get; } = new(StringComparer.Ordinal);

    /// <summary>Names scripts can reach on the class table or on instances, inherited ones included.</summary>
    public IEnumerable<string> MemberNames
    {
        get
        {
            var names = new SortedSet<string>(StringComparer.Ordinal);
            for (var b = this; b != null; b = b.Base)
            {
                names.UnionWith(b.Methods.Keys);
                names.UnionWith(b.Getters.Keys);
                names.UnionWith(b.Setters.Keys);
                names.UnionWith(b.StaticMethods.Keys);
                names.UnionWith(b.StaticGetters.Keys);
                names.UnionWith(b.Constants.Keys);
            }
            return names;
        }
    }
}
