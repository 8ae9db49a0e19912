using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using KeraLua;

namespace Marlo.Core;

/// <summary>
/// The native entry points every host member goes through. A member is a closure over (function number,
/// runtime). Nothing here throws or raises: a failure returns the error sentinel and its message, and the
/// script-side wrapper made at binding time raises it, so no long jump ever crosses a managed frame.
/// The entries are native function pointers to unmanaged-callers-only methods: native code enters them
/// directly, where a marshalled delegate went through a thunk that looked the delegate up on every call
/// (a third of the dispatch's own cost), and there is no delegate for the collector to free.
/// </summary>
internal static unsafe class LuaDispatch
{
    public static readonly IntPtr Invoke = (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&InvokeNative;
    public static readonly IntPtr Collect = (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&CollectNative;
    public static readonly IntPtr Equal = (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&EqualNative;
    public static readonly IntPtr Describe = (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&DescribeNative;

    /// <summary>Pushes one of the entries above as a C closure over the <paramref name="upvalues"/> on top.</summary>
    public static void PushClosure(Lua state, IntPtr entry, int upvalues) => LuaNative.lua_pushcclosure(state.Handle, entry, upvalues);

    private static readonly object s_gate = new();
    private static readonly Dictionary<HostFunction, int> s_numbers = new(ReferenceEqualityComparer.Instance);

    // Copied on growth, so a call reads it without a lock.
    private static volatile HostFunction[] s_functions = Array.Empty<HostFunction>();
    private static readonly GCHandle s_sentinelAnchor = GCHandle.Alloc(new object(), GCHandleType.Pinned);

    /// <summary>The light userdata a failed member returns first.</summary>
    public static IntPtr Sentinel => GCHandle.ToIntPtr(s_sentinelAnchor);

    /// <summary>Numbers a function once, whatever the number of states it is bound into.</summary>
    public static int Number(HostFunction function)
    {
        lock (s_gate)
        {
            if (!s_numbers.TryGetValue(function, out var number))
            {
                var grown = new HostFunction[s_functions.Length + 1];
                s_functions.CopyTo(grown, 0);
                number = s_functions.Length;
                grown[number] = function;
                s_functions = grown;
                s_numbers[function] = number;
            }
            return number;
        }
    }

    // Runtimes by slot, copied on growth like the functions; a slot is reused once its state closed.
    private static volatile LuaRuntime?[] s_runtimes = new LuaRuntime?[4];

    public static int Attach(LuaRuntime runtime)
    {
        lock (s_gate)
        {
            var slot = Array.IndexOf(s_runtimes, null);
            if (slot < 0)
            {
                slot = s_runtimes.Length;
                var grown = new LuaRuntime?[slot * 2];
                s_runtimes.CopyTo(grown, 0);
                s_runtimes = grown;
            }
            s_runtimes[slot] = runtime;
            return slot;
        }
    }

    public static void Detach(int slot)
    {
        lock (s_gate)
        {
            s_runtimes[slot] = null;
        }
    }

    /// <summary>
    /// Pushes the raw closure of a member (the caller wraps it script-side). Upvalue 1 packs the runtime's
    /// slot and the function's number so a call reads one integer, not a GC handle; upvalue 2 is the shape
    /// the wrapper is made for.
    /// </summary>
    public static void PushMember(Lua state, LuaRuntime runtime, HostFunction function) =>
        PushMember(state, runtime, function, null, LuaMemberKind.Function);

    /// <summary>
    /// The same, for a member of a bound class: upvalue 3 is its label ("Marlo.Engine.Transform:GetChild")
    /// and upvalue 4 its kind, read only when a call fails, to name the member and the parameter.
    /// </summary>
    public static void PushMember(Lua state, LuaRuntime runtime, HostFunction function, string? label, LuaMemberKind kind)
    {
        state.PushInteger(((long)runtime.Slot << 32) | (uint)Number(function));
        state.PushInteger(HostFunctions.ShapeOf(function));
        if (label == null)
        {
            PushClosure(state, Invoke, 2);
            return;
        }
        LuaValues.WriteString(state, label);
        state.PushInteger((long)kind);
        PushClosure(state, Invoke, 4);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int InvokeNative(IntPtr pointer)
    {
        // Read before the try: the JIT does not inline a native call inside a protected region, so there it
        // would go through a marshalling stub even though it skips the GC transition. The read cannot throw.
        var packed = LuaNative.lua_tointegerx(pointer, UpValue1, IntPtr.Zero);
        Lua? state = null;
        try
        {
            var runtime = s_runtimes[(int)(packed >> 32)]!;
            state = runtime.Wrap(pointer);
            return s_functions[(int)packed](new LuaStack(state, runtime));
        }
        catch (Exception e)
        {
            try
            {
                state ??= Lua.FromIntPtr(pointer);
                if (Unwrap(e) is LuaArgumentException { Index: > 0 } bad && packed >= 0
                    && HostFunctions.NamesOf(s_functions[(int)packed]) is { } names)
                {
                    bad.NameFrom(names);
                }
                var message = Message(e);
                if (state.Type(UpValue3) == LuaType.String)
                {
                    message = DescribeFailure(Unwrap(e), message, state.ToString(UpValue3, false)!, (LuaMemberKind)state.ToInteger(UpValue4));
                }
                state.PushLightUserData(Sentinel);
                LuaValues.WriteString(state, message);
                return 2;
            }
            catch
            {
                return 0;
            }
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int CollectNative(IntPtr pointer)
    {
        try
        {
            var runtime = RuntimeOf(pointer, 1);
            runtime.Objects.Release(runtime.Wrap(pointer).ToUserData(1));
        }
        catch
        {
            // A finalizer has nowhere to report to; the handle is freed with the state at the latest.
        }
        return 0;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int EqualNative(IntPtr pointer)
    {
        var equal = false;
        Lua? state = null;
        try
        {
            var runtime = RuntimeOf(pointer, 1);
            state = runtime.Wrap(pointer);
            var a = runtime.Objects.Get(state.ToUserData(1));
            var b = runtime.Objects.Get(state.ToUserData(2));
            equal = a != null && (ReferenceEquals(a, b) || a.Equals(b));
        }
        catch
        {
            equal = false;
        }
        (state ?? Lua.FromIntPtr(pointer)).PushBoolean(equal);
        return 1;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int DescribeNative(IntPtr pointer)
    {
        Lua? state = null;
        string text;
        try
        {
            var runtime = RuntimeOf(pointer, 1);
            state = runtime.Wrap(pointer);
            text = runtime.Objects.Get(state.ToUserData(1))?.ToString() ?? "(released host object)";
        }
        catch (Exception e)
        {
            text = "(host object: " + e.Message + ")";
        }
        LuaValues.WriteString(state ?? Lua.FromIntPtr(pointer), text);
        return 1;
    }

    // Lua.UpValueIndex(i), as constants so the entry reads no static field.
    private const int UpValue1 = (int)LuaRegistry.Index - 1;
    private const int UpValue3 = (int)LuaRegistry.Index - 3;
    private const int UpValue4 = (int)LuaRegistry.Index - 4;

    /// <summary>The error of a bound member, naming the member and, for a bad value, the parameter.</summary>
    internal static string DescribeFailure(Exception e, string message, string label, LuaMemberKind kind)
    {
        if (e is not LuaArgumentException { Index: > 0 } bad)
        {
            return e is LuaArgumentException ? label + ": " + message : message;
        }
        var what = $"({bad.Expected} expected, got {bad.Got})";
        var hasSelf = kind is LuaMemberKind.Method or LuaMemberKind.Getter or LuaMemberKind.Setter;
        if (hasSelf && bad.Index == 1)
        {
            var name = label[(label.LastIndexOfAny(new[] { ':', '.' }) + 1)..];
            return kind == LuaMemberKind.Method
                ? $"bad self for '{label}' {what}: call it as obj:{name}(...)"
                : $"bad self for '{label}' {what}";
        }
        if (kind is LuaMemberKind.Setter or LuaMemberKind.StaticSetter)
        {
            return $"bad value for '{label}' {what}";
        }
        var position = kind == LuaMemberKind.Method ? bad.Index - 1 : bad.Index;
        var parameter = bad.ParameterName == null ? string.Empty : $" '{bad.ParameterName}'";
        return $"bad argument #{position}{parameter} to '{label}' {what}";
    }

    private static Exception Unwrap(Exception e) =>
        e is System.Reflection.TargetInvocationException { InnerException: { } inner } ? inner : e;

    private static LuaRuntime RuntimeOf(IntPtr pointer, int upvalue)
    {
        var anchor = LuaNative.lua_touserdata(pointer, Lua.UpValueIndex(upvalue));
        return (LuaRuntime)GCHandle.FromIntPtr(anchor).Target!;
    }

    private static string Message(Exception e)
    {
        e = Unwrap(e);
        return e is LuaArgumentException ? e.Message : e.GetType().Name + ": " + e.Message;
    }
}
