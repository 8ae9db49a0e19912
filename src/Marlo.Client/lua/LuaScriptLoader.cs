using KeraLua;
using Marlo.Engine;

namespace Marlo.Core;

/// <summary>Loads script text as a chunk named "@name"; precompiled chunks are refused.</summary>
internal static class LuaScriptLoader
{
    private const byte BytecodeMark = 0x1B;

    /// <summary>Pushes the loaded chunk; false (nothing pushed, a log line written) when refused or malformed.</summary>
    public static bool Load(Lua state, byte[] source, string name)
    {
        if (source.Length > 0 && source[0] == BytecodeMark)
        {
            Log.Error($"LuaRuntime: '{name}' is precompiled bytecode; only script text is loaded");
            return false;
        }
        if (state.LoadBuffer(source, "@" + name, "t") != LuaStatus.OK)
        {
            LuaRuntime.ReportScriptError(LuaValues.ReadString(state, -1) ?? name);
            state.Pop(1);
            return false;
        }
        return true;
    }
}
