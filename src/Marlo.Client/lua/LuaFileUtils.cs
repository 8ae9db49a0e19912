using Marlo.Engine;

namespace Marlo.Core;

/// <summary>
/// Where the runtime reads scripts from: <c>require</c>, <c>dofile</c> and <see cref="LuaRuntime.DoFile"/>
/// all ask <see cref="Instance"/>. The base reads nothing; a loader derives from it and installs itself.
/// </summary>
public class LuaFileUtils : IDisposable
{
    private static readonly LuaFileUtils s_none = new();
    private static readonly HostSlot<LuaFileUtils?> s_instanceSlot = new();
    private static LuaFileUtils? s_instance { get => s_instanceSlot.Value; set => s_instanceSlot.Value = value; }

    public static LuaFileUtils Instance
    {
        get => s_instance ?? s_none;
        protected set => s_instance = value;
    }

    /// <summary>The script's bytes; empty when it is nowhere to be found.</summary>
    public virtual byte[] ReadFile(string fileName) => Array.Empty<byte>();

    public void Dispose()
    {
        if (s_instance == this)
        {
            s_instance = null;
        }
        GC.SuppressFinalize(this);
    }
}
