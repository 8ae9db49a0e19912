using KeraLua;

namespace Marlo.Core;

/// <summary>
/// A script value held by the host through the registry. Release it when done; one that is only
/// dropped is released at the next call into the state after the collector finds it, and closing the
/// state releases them all.
/// </summary>
public abstract class LuaRef : IDisposable
{
    private int m_reference;

    internal LuaRef(LuaRuntime runtime, Lua state, int index)
    {
        Runtime = runtime;
        state.PushCopy(index);
        m_reference = state.Ref(LuaRegistry.Index);
    }

    public LuaRuntime Runtime { get; }

    /// <summary>False once released or once its state has closed.</summary>
    public bool IsAlive => m_reference > 0 && !Runtime.IsClosed;

    internal int Reference => m_reference;

    /// <summary>Pushes the value, or nil once it is gone.</summary>
    internal void PushInto(Lua state)
    {
        if (!IsAlive)
        {
            state.PushNil();
            return;
        }
        state.RawGetInteger(LuaRegistry.Index, m_reference);
    }

    /// <summary>Whether both hold the very same script value (raw equality, in one state).</summary>
    internal bool SameValue(LuaRef other)
    {
        if (!IsAlive || !other.IsAlive || !ReferenceEquals(other.Runtime, Runtime))
        {
            return false;
        }
        var state = Runtime.State;
        state.RawGetInteger(LuaRegistry.Index, m_reference);
        state.RawGetInteger(LuaRegistry.Index, other.m_reference);
        var same = state.RawEqual(-1, -2);
        state.Pop(2);
        return same;
    }

    public void Dispose()
    {
        var reference = m_reference;
        m_reference = 0;
        if (reference > 0)
        {
            Runtime.ReleaseReference(reference);
        }
        GC.SuppressFinalize(this);
    }

    ~LuaRef()
    {
        if (m_reference > 0)
        {
            Runtime.QueueOrphan(m_reference);
        }
    }
}
