/*
 * Turns bindings into script-side tables by calling a define function held in the Lua registry,
 * and keeps the resulting metatables as registry references. Start must run first, because it
 * supplies that function and binds the plain object that lookups fall back on. Bind then adds
 * classes, bases before derived ones, and HostObjectTable.Push asks MetatableFor for the reference
 * to set on each new block.
 */
using KeraLua;
using Marlo.Engine;

namespace Marlo.Core;

/// <summary>
/// The classes bound into one state: builds each binding's tables once, and finds the metatable for a
/// host object's type (its own, else its nearest bound base class, else the plain object's).
/// </summary>
internal sealed class LuaClassRegistry
{
    /// <summary>
    /// Shared by the registries of all states; each one binds it into its own state.
    /// </summary>
    private static readonly LuaClassBinding s_object = new LuaClass<object>("System.Object")
        .Function("ToString", (object o) => o.ToString() ?? string.Empty)
        .Function("Equals", (object a, object? b) => a.Equals(b));

    private readonly LuaRuntime m_runtime;
    private readonly Dictionary<Type, int> m_bound = new();
    /// <summary>
    /// Caches lookups by exact runtime type, fallbacks included, so it is valid only until the next
    /// successful Bind.
    /// </summary>
    private readonly Dictionary<Type, int> m_resolved = new();
    private readonly Dictionary<LuaClassBinding, int> m_byBinding = new(ReferenceEqualityComparer.Instance);
    private int m_defineRef;

    public LuaClassRegistry(LuaRuntime runtime) => m_runtime = runtime;

    public IReadOnlyCollection<Type> BoundTypes => m_bound.Keys;

    /// <summary>Every binding this state holds, the bases bound on their own and the plain object's included.</summary>
    public IReadOnlyCollection<LuaClassBinding> Bindings => m_byBinding.Keys;

    public void Start(int defineRef)
    {
        m_defineRef = defineRef;
        Bind(s_object);
    }

    public void Bind(LuaClassBinding binding)
    {
        // Lets several classes share a base without defining it twice. A binding that failed is
        // not recorded, so a later call tries it again.
        if (m_byBinding.ContainsKey(binding))
        {
            return;
        }
        // The base goes first because its metatable reference is passed to the define function
        // below.
        if (binding.Base != null)
        {
            Bind(binding.Base);
        }
        var state = m_runtime.State;
        // Both exits restore this height, so binding leaves the caller's stack as it was.
        var top = state.GetTop();
        // The function is pushed first and its arguments follow in a fixed order: name, base, six
        // member tables, constants, constructor and three closures, which makes the 13 passed to
        // ProtectedCall. Adding or moving one means changing the count and the define function
        // too.
        state.RawGetInteger(LuaRegistry.Index, m_defineRef);
        LuaValues.WriteString(state, binding.LuaName);
        if (binding.Base != null)
        {
            state.RawGetInteger(LuaRegistry.Index, m_byBinding[binding.Base]);
        }
        else
        {
            state.PushNil();
        }
        PushMembers(state, binding, binding.Methods, LuaMemberKind.Method);
        PushMembers(state, binding, binding.Getters, LuaMemberKind.Getter);
        PushMembers(state, binding, binding.Setters, LuaMemberKind.Setter);
        PushMembers(state, binding, binding.StaticMethods, LuaMemberKind.Function);
        PushMembers(state, binding, binding.StaticGetters, LuaMemberKind.StaticGetter);
        PushMembers(state, binding, binding.StaticSetters, LuaMemberKind.StaticSetter);
        state.NewTable();
        foreach (var (name, value) in binding.Constants)
        {
            LuaValues.WriteObject(state, m_runtime, value);
            state.SetField(-2, name);
        }
        if (binding.Constructor != null)
        {
            LuaDispatch.PushMember(state, m_runtime, binding.Constructor, binding.LuaName + ".New", LuaMemberKind.Function);
        }
        else
        {
            state.PushNil();
        }
        // Each of these three entries finds its runtime from the anchor in upvalue 1, unlike
        // members, which carry a packed slot number.
        state.PushLightUserData(m_runtime.Anchor);
        LuaDispatch.PushClosure(state, LuaDispatch.Collect, 1);
        state.PushLightUserData(m_runtime.Anchor);
        LuaDispatch.PushClosure(state, LuaDispatch.Equal, 1);
        state.PushLightUserData(m_runtime.Anchor);
        LuaDispatch.PushClosure(state, LuaDispatch.Describe, 1);
        if (!m_runtime.ProtectedCall(state, 13, 1))
        {
            state.SetTop(top);
            Log.Error($"LuaRuntime: binding {binding.LuaName} failed");
            return;
        }
        // Ref pops the metatable and keeps it reachable under an integer key.
        var metatable = state.Ref(LuaRegistry.Index);
        state.SetTop(top);
        m_byBinding[binding] = metatable;
        m_bound[binding.Type] = metatable;
        // A derived type may have been resolved to its base's metatable before its own was bound;
        // without clearing, new objects of it would keep getting the base's.
        m_resolved.Clear();
    }

    public int MetatableFor(Type type)
    {
        if (m_resolved.TryGetValue(type, out var found))
        {
            return found;
        }
        var metatable = m_byBinding[s_object];
        // Follows base classes only, so a binding made for an interface type is not found for the
        // objects implementing it.
        for (var t = type; t != null; t = t.BaseType)
        {
            if (m_bound.TryGetValue(t, out var bound))
            {
                metatable = bound;
                break;
            }
        }
        m_resolved[type] = metatable;
        return metatable;
    }

    private void PushMembers(Lua state, LuaClassBinding binding, Dictionary<string, HostFunction> members, LuaMemberKind kind)
    {
        state.CreateTable(0, members.Count);
        // Forms the label used in error messages, such as "System.Object:ToString";
        // DescribeFailure cuts the member name after the last separator.
        var separator = kind == LuaMemberKind.Method ? ":" : ".";
        foreach (var (name, function) in members)
        {
            LuaDispatch.PushMember(state, m_runtime, function, binding.LuaName + separator + name, kind);
            // SetField pops the closure, leaving the table on top as the next argument.
            state.SetField(-2, name);
        }
    }
}
