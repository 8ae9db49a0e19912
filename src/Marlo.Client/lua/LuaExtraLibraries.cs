/*
 * Installs the extra script libraries into one state: Open runs Lua sources from LuaLibraryScripts
 * and gives them the host functions held in the static fields here. The bit and cjson chunks leave
 * a value on the stack that Open pops, while the socket and searcher chunks yield registry
 * references that go to Release.
 */
using System.Diagnostics;
using KeraLua;

namespace Marlo.Core;

/// <summary>Opens bit, socket.core, cjson and cjson.safe and installs the script searcher.</summary>
internal static class LuaExtraLibraries
{
    private static readonly HostFunction s_encode = LuaJson.Encode;
    private static readonly HostFunction s_decode = LuaJson.Decode;
    private static readonly HostFunction s_gettime = HostFunctions.Func(() => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() / 1000.0 + SubMillisecond());
    private static readonly HostFunction s_sleep = HostFunctions.Action((double seconds) =>
    {
        if (seconds > 0)
        {
            Thread.Sleep(TimeSpan.FromSeconds(seconds));
        }
    });

    /// <summary>
    /// Pushes nil when ReadFile gives no bytes, so an empty script looks the same to the searcher
    /// as one that was not found.
    /// </summary>
    private static readonly HostFunction s_read = s =>
    {
        var bytes = LuaFileUtils.Instance.ReadFile(s.Get<string>(1));
        if (bytes.Length == 0)
        {
            s.State.PushNil();
            return 1;
        }
        s.State.PushBuffer(bytes);
        return 1;
    };

    public static void Open(LuaRuntime runtime)
    {
        var state = runtime.State;
        runtime.RunInternal("bit", LuaLibraryScripts.Bit, _ => 0);
        state.Pop(1);
        Release(runtime, runtime.RunLibrary("socket", LuaLibraryScripts.Socket, new Dictionary<string, HostFunction>
        {
            ["gettime"] = s_gettime,
            ["sleep"] = s_sleep,
        }));
        Release(runtime, runtime.RunLibrary("searcher", LuaLibraryScripts.Searcher, new Dictionary<string, HostFunction>
        {
            ["read"] = s_read,
        }));
        // The callback's return value counts what it leaves for the chunk, in this order: an empty
        // table, the table with encode, decode and null, the sentinel, then encode and decode
        // again. Adding or moving a push means changing the 5 and the script's parameters
        // together.
        runtime.RunInternal("cjson", LuaLibraryScripts.Json, lua =>
        {
            lua.NewTable();
            lua.NewTable();
            LuaDispatch.PushMember(lua, runtime, s_encode);
            lua.SetField(-2, "encode");
            LuaDispatch.PushMember(lua, runtime, s_decode);
            lua.SetField(-2, "decode");
            runtime.WrapAll(lua);
            // The null pointer is cjson.null, the same value LuaJson pushes for a JSON null, so
            // scripts can compare the two.
            lua.PushLightUserData(IntPtr.Zero);
            lua.SetField(-2, "null");
            lua.PushLightUserData(LuaDispatch.Sentinel);
            LuaDispatch.PushMember(lua, runtime, s_encode);
            LuaDispatch.PushMember(lua, runtime, s_decode);
            return 5;
        });
        state.Pop(1);
    }

    private static void Release(LuaRuntime runtime, int reference) => runtime.State.Unref(LuaRegistry.Index, reference);

    // Milliseconds from the wall clock, finer steps from the monotonic counter.
    private static double SubMillisecond() => (Stopwatch.GetTimestamp() % (Stopwatch.Frequency / 1000)) / (double)Stopwatch.Frequency;
}
