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
    internal static extern IntPtr lua_touserdata(IntPtr state, int index);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    internal static extern IntPtr lua_pushlstring(IntPtr state, ref byte text, UIntPtr length);
}
