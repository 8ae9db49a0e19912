using System.Runtime.InteropServices;

namespace Marlo.Core;

/// <summary>
/// The few native calls used on hot paths where the wrapper would copy twice (strings in and out).
/// Same library as the wrapper's, so the loader resolves it once.
/// </summary>
internal static class LuaNative
{
    private const string Library = "lua54";

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    internal static extern IntPtr lua_tolstring(IntPtr state, int index, out UIntPtr length);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    internal static extern int lua_isinteger(IntPtr state, int index);

    /// <summary>The wrapper's own check answers false for integers; ask the library directly.</summary>
    internal static bool IsInteger(KeraLua.Lua state, int index) => lua_isinteger(state.Handle, index) != 0;

    // The calls below neither allocate, raise, block nor call back into managed code, so they may skip
    // the GC transition: on the per-call path of a host member the transitions cost more than the work.
    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    [SuppressGCTransition]
    internal static extern long lua_tointegerx(IntPtr state, int index, IntPtr isNumber);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    [SuppressGCTransition]
    internal static extern long lua_tointegerx(IntPtr state, int index, out int isNumber);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    [SuppressGCTransition]
    internal static extern double lua_tonumberx(IntPtr state, int index, out int isNumber);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    [SuppressGCTransition]
    internal static extern void lua_pushinteger(IntPtr state, long value);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    [SuppressGCTransition]
    internal static extern void lua_pushnumber(IntPtr state, double value);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    [SuppressGCTransition]
    internal static extern void lua_pushboolean(IntPtr state, int value);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    [SuppressGCTransition]
    internal static extern int lua_toboolean(IntPtr state, int index);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    [SuppressGCTransition]
    internal static extern int lua_gettop(IntPtr state);

    /// <summary>A plain array read of the table: no metamethod runs.</summary>
    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    [SuppressGCTransition]
    internal static extern int lua_rawgeti(IntPtr state, int index, long n);

    /// <summary>
    /// Only for dropping slots the host itself pushed above its own frame: no to-be-closed variable can
    /// live there, so nothing is closed and nothing is called.
    /// </summary>
    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    [SuppressGCTransition]
    internal static extern void lua_settop(IntPtr state, int index);

    /// <summary>With the GC transition: pushing may run a collection step, and with it a finalizer of ours.</summary>
    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    internal static extern void lua_pushcclosure(IntPtr state, IntPtr function, int upvalues);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    internal static extern IntPtr lua_touserdata(IntPtr state, int index);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    internal static extern IntPtr lua_pushlstring(IntPtr state, ref byte text, UIntPtr length);
}
