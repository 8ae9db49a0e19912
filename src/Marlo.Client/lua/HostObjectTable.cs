using System.Runtime.InteropServices;
using KeraLua;

namespace Marlo.Core;

/// <summary>
/// Host objects handed to one state: each is a userdata block holding a GC handle. The table knows every
/// block it made, so a foreign userdata is never read as a handle, and closing the state frees what the
/// collector had not.
/// </summary>
internal sealed class HostObjectTable
{
    private static int s_liveHandles;
    private readonly Dictionary<IntPtr, GCHandle> m_live = new();
    private readonly LuaRuntime m_runtime;

    public HostObjectTable(LuaRuntime runtime) => m_runtime = runtime;

    /// <summary>Handles held by every state of the process; 0 once all are closed and collected.</summary>
    public static int LiveHandles => Volatile.Read(ref s_liveHandles);

    public int Count => m_live.Count;

    public void Push(Lua state, object value)
    {
        var block = state.NewUserData(IntPtr.Size);
        var handle = GCHandle.Alloc(value);
        Marshal.WriteIntPtr(block, GCHandle.ToIntPtr(handle));
        m_live[block] = handle;
        Interlocked.Increment(ref s_liveHandles);
        state.RawGetInteger(LuaRegistry.Index, m_runtime.Classes.MetatableFor(value.GetType()));
        state.SetMetaTable(-2);
    }

    public object? Get(IntPtr block) => block != IntPtr.Zero && m_live.TryGetValue(block, out var handle) ? handle.Target : null;

    public void Release(IntPtr block)
    {
        if (m_live.Remove(block, out var handle))
        {
            handle.Free();
            Interlocked.Decrement(ref s_liveHandles);
        }
    }

    public void ReleaseAll()
    {
        foreach (var handle in m_live.Values)
        {
            handle.Free();
            Interlocked.Decrement(ref s_liveHandles);
        }
        m_live.Clear();
    }
}
