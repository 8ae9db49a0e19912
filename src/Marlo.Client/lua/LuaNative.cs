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

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    internal static extern IntPtr lua_touserdata(IntPtr state, int index);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    internal static extern IntPtr lua_pushlstring(IntPtr state, ref byte text, UIntPtr length);
}
