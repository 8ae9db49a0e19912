/*
 * Checks that a Lua state closed by its own script lives until the script's call returns, and that
 * a new state can then start. The theory hands a scenario's name to a child process and reads its
 * exit code. There the scenario builds a Rig, whose Start writes the Main script, registers a
 * LuaProxy and steps the host; the script asks for the close, and its log lines show the order of
 * events. A new state comes either from FinishUpdate, after a return to login, or from writing
 * Main and registering a new proxy by hand. AssertFreshStateRuns ends each scenario.
 */
using Marlo.Client.Tests.Resource;
using Marlo.Core;
using Marlo.Engine;
using Marlo.Resource;

namespace Marlo.Client.Tests.Lua;

/// <summary>
/// A script that closes the very state it runs in. Freeing the state under a running script is a native
/// crash, so each scenario runs in a child process and checks itself there.
/// </summary>
public class ScriptClosesItsStateTests
{
    /// <summary>
    /// Scenarios put this in front of their own script in the same chunk, so the local Log is
    /// visible to their code too. The two handlers mark in the log when each closing step runs.
    /// </summary>
    private const string Quit = """
        local Log = Marlo.Engine.Log
        function MainOnApplicationQuit() Log.Info('script: quit') end
        function MainOnDetroy() Log.Info('script: destroy') end
        """;

    // The state that follows: it only says it started.
    private const string Fresh = "function MainStart() Marlo.Engine.Log.Info('script: fresh start') end";

    [Theory]
    [InlineData(nameof(BackToLoginFromMainStart))]
    [InlineData(nameof(RemoveLuaFromAFrameHandler))]
    [InlineData(nameof(BackToLoginFromAScriptTask))]
    [InlineData(nameof(DestroyTheHostObjectFromMainStart))]
    [InlineData(nameof(QuitHandlerAsksForTheCloseAgain))]
    public void TheStateClosesAfterTheScriptsCallReturnsAndAFreshOneStarts(string scenario)
    {
        // The scenario is found by its method name, and a failed check inside it shows up here
        // only as a nonzero exit code with the child's output.
        var (exitCode, output) = ChildProcess.Run(typeof(ScriptClosesItsStateTests), scenario);
        Assert.True(exitCode == 0, $"the scenario ended with exit code {exitCode}:\n{Tail(output)}");
    }

    internal static void BackToLoginFromMainStart()
    {
        using var rig = new Rig();
        rig.Start(Quit + "\n" + """
            function MainStart()
              Log.Info('script: start')
              Marlo.Core.LuaToCsInterface.Instance:OnBackToLogin()
              -- The state must still be whole here: make garbage and collect it.
              local t = {}
              for i = 1, 1000 do t[i] = { i } end
              collectgarbage()
              Log.Info('script: after the request')
            end
            """);
        var first = rig.ClosedState;
        // The order is the point: "after the request" comes before "quit", so the closing handlers
        // wait until MainStart has returned.
        Assert.Equal(new[] { "start", "after the request", "quit", "destroy" }, rig.ScriptLines());
        Assert.True(first.IsClosed);
        Assert.Null(LuaLoadManager.Instance);
        Assert.Null(AppFacde.Instance.RetrieveProxy(AppFacde.Lua));
        rig.FinishUpdate();
        rig.AssertFreshStateRuns(first);
    }

    internal static void RemoveLuaFromAFrameHandler()
    {
        using var rig = new Rig();
        rig.Start(Quit + "\n" + """
            function MainStart() end
            pump.add('frame', function()
              Log.Info('script: frame')
              Marlo.Core.AppFacde.Instance:RemoveProxy('Lua')
              collectgarbage()
              Log.Info('script: after the removal')
            end)
            """);
        rig.Host.RunFrames(3);
        var first = rig.ClosedState;
        Assert.Equal(new[] { "frame", "after the removal", "quit", "destroy" }, rig.ScriptLines());
        Assert.True(first.IsClosed);
        Assert.Null(LuaLoadManager.Instance);
        Assert.Null(AppFacde.Instance.RetrieveProxy(AppFacde.Lua));
        // Removing the proxy is no return to login, so no content update is asked for and the
        // scenario must start the next state itself.
        Assert.Equal(0, rig.Updates);

        // Main has to be replaced before the new proxy is registered, or the next state would run
        // the old script and remove itself again.
        Rig.WriteMain(Fresh);
        AppFacde.Instance.RegisterProxy(new LuaProxy());
        rig.Host.Step();
        rig.AssertFreshStateRuns(first);
    }

    internal static void BackToLoginFromAScriptTask()
    {
        using var rig = new Rig();
        rig.Start(Quit + "\n" + """
            function MainStart()
              task.start(function()
                task.frames(2)
                Marlo.Core.LuaToCsInterface.Instance:OnBackToLogin()
                collectgarbage()
                Log.Info('script: after the request')
                task.frames(1)
                Log.Info('script: never resumed')
              end)
            end
            """);
        // The task waits 2 frames, asks for the close, then waits 1 more. Five frames would be
        // enough to reach its last line, so the absence of "never resumed" shows that the task
        // ended with its state.
        rig.Host.RunFrames(5);
        var first = rig.ClosedState;
        Assert.Equal(new[] { "after the request", "quit", "destroy" }, rig.ScriptLines());
        Assert.True(first.IsClosed);
        Assert.Equal(1, rig.Updates);
        rig.FinishUpdate();
        rig.AssertFreshStateRuns(first);
    }

    internal static void DestroyTheHostObjectFromMainStart()
    {
        using var rig = new Rig();
        rig.Start(Quit + "\n" + """
            function MainStart()
              Marlo.Engine.SceneObject.Destroy(Marlo.Engine.SceneObject.Find('LuaManager'))
              collectgarbage()
              Log.Info('script: after the destroy')
            end
            """);
        var first = rig.ClosedState;
        // Here "destroy" comes first: the handler runs inside the Destroy call, while the script
        // is still running and can log afterwards. The quit handler is not called on this path.
        Assert.Equal(new[] { "destroy", "after the destroy" }, rig.ScriptLines());
        Assert.True(first.IsClosed);
        Assert.Null(LuaLoadManager.Instance);

        // The module outlived its host: remove it and start again on a new host object.
        AppFacde.Instance.RemoveProxy(AppFacde.Lua);
        // The first host object is gone, so a new one with the same name must exist before the
        // proxy is registered.
        new SceneObject(LuaLoadManager.HostObjectName);
        Rig.WriteMain(Fresh);
        AppFacde.Instance.RegisterProxy(new LuaProxy());
        rig.Host.Step();
        rig.AssertFreshStateRuns(first);
    }

    internal static void QuitHandlerAsksForTheCloseAgain()
    {
        using var rig = new Rig();
        rig.Start("""
            local Log = Marlo.Engine.Log
            function MainStart() Marlo.Core.LuaToCsInterface.Instance:BackToLogin() end
            function MainOnApplicationQuit()
              Log.Info('script: quit')
              Marlo.Core.LuaToCsInterface.Instance:OnBackToLogin()
              Marlo.Core.AppFacde.Instance:RemoveProxy('Lua')
              Log.Info('script: quit goes on')
            end
            function MainOnDetroy() Log.Info('script: destroy') end
            """);
        rig.Host.Step(0.05f);
        var first = rig.ClosedState;
        // Both requests made inside the quit handler must change nothing: the handler runs on to
        // its end, "quit" is logged once and only one content update starts.
        Assert.Equal(new[] { "quit", "quit goes on", "destroy" }, rig.ScriptLines());
        Assert.True(first.IsClosed);
        Assert.Equal(1, rig.Updates);
        Assert.True(rig.Host.HasLog("asked for while the script host is closing", LogType.Warning));
        rig.FinishUpdate();
        rig.AssertFreshStateRuns(first);
    }

    /// <summary>
    /// Keeps the last 4000 characters, since the failure is reported at the end of the output.
    /// </summary>
    private static string Tail(string output) => output.Length <= 4000 ? output : output[^4000..];

    /// <summary>A headless world with a host object, answered shaders and a content update the scenario finishes.</summary>
    private sealed class Rig : IDisposable
    {
        /// <summary>
        /// Completion callback of the content update, held back so that the scenario decides when
        /// the update ends. It is null until a return to login has asked for one.
        /// </summary>
        private UpdateFinishCallback? m_finish;
        private LuaRuntime? m_first;

        public Rig()
        {
            // Host is set by its property initializer, which runs before this constructor body.
            ResourceFixture.PreloadShaders(Host);
            new SceneObject(LuaLoadManager.HostObjectName);
            ResourcePath.strRequestListInfo = "[\"server\"]";
            BackToLoginHooks.RunContentUpdate = done =>
            {
                Updates++;
                m_finish = done;
            };
        }

        public HeadlessHost Host { get; } = new();

        public int Updates { get; private set; }

        /// <summary>The state of the first host, which the scenario has closed.</summary>
        public LuaRuntime ClosedState => m_first ?? throw new InvalidOperationException("no host was started");

        /// <summary>
        /// Overwrites the script that the next state will load, so call it before that state
        /// starts; a running state is not changed by it.
        /// </summary>
        public static void WriteMain(string source)
        {
            var folder = Path.Combine(AppInfo.PersistentDataPath, LuaFileLoader.LuaFolder);
            Directory.CreateDirectory(folder);
            File.WriteAllText(Path.Combine(folder, "Main"), source);
        }

        public void Start(string main)
        {
            WriteMain(main);
            AppFacde.Instance.RegisterProxy(new LuaProxy());
            // The state must be picked up between registering and stepping. MainStart may close it
            // during the step, and LuaLoadManager.Instance is null after that.
            m_first = LuaLoadManager.Instance?.m_luaState ?? throw new InvalidOperationException("no host was created");
            Host.Step();
        }

        /// <summary>The script's own log lines so far, without their prefix.</summary>
        public string[] ScriptLines() => Host.Logs.Select(l => l.Message)
            .Where(m => m.StartsWith("script: ", StringComparison.Ordinal))
            .Select(m => m["script: ".Length..]).ToArray();

        /// <summary>
        /// Ends the content update that a return to login began, so it fails if none was asked for.
        /// The three frames first show that no host comes back while the update is pending. Main is
        /// replaced before the callback runs because the callback leads to the new start.
        /// </summary>
        public void FinishUpdate()
        {
            Host.RunFrames(3);
            Assert.Null(LuaLoadManager.Instance);
            Assert.NotNull(m_finish);
            WriteMain(Fresh);
            m_finish!();
            // The full unload let go of the shader request too (its bundle is absent here), so it is asked again.
            Assert.True(Host.RunUntil(() => ScriptLines().Contains("fresh start"), realTimeout: TimeSpan.FromSeconds(10)));
        }

        /// <summary>
        /// Takes the closed state to prove that the host holds a different one. The log covers the
        /// whole run, so a count of 1 rules out a second start, and the final check also catches
        /// exceptions logged during the close.
        /// </summary>
        public void AssertFreshStateRuns(LuaRuntime closed)
        {
            var host = LuaLoadManager.Instance;
            Assert.NotNull(host);
            Assert.NotNull(host!.m_luaState);
            Assert.NotSame(closed, host.m_luaState);
            Assert.False(host.m_luaState!.IsClosed);
            Assert.Equal("fresh start", ScriptLines()[^1]);
            Assert.Equal(1, ScriptLines().Count(l => l == "fresh start"));
            Assert.Equal(2L, host.m_luaState.DoString("return 1 + 1")![0]);
            Host.RunFrames(3);
            Assert.DoesNotContain(Host.Logs, l => l.Type == LogType.Exception);
        }

        /// <summary>
        /// The proxy goes first, while the host still exists for its closing work. The hook is
        /// static and would otherwise keep pointing at this rig.
        /// </summary>
        public void Dispose()
        {
            AppFacde.Instance.RemoveProxy(AppFacde.Lua);
            BackToLoginHooks.RunContentUpdate = null;
            Host.Dispose();
        }
    }
}
