/*
 * Checks the life of LuaLoadManager, the host that runs the Main script: creation, the script's
 * entry points, pause reports, shutdown, and the return to login. It also covers the task and pump
 * libraries that scripts use to wait and to run every frame. Most tests write a Main that records
 * its calls in a global table, start the host, step frames and read the table back. The manager,
 * the proxy and the hooks are static, so Dispose resets them after each test.
 */
using Marlo.Resource;
using Marlo.Core;
using Marlo.Client.Tests.Resource;
using Marlo.Engine;

namespace Marlo.Client.Tests.Lua;

public class LuaLoadManagerTests : IDisposable
{
    /// <summary>
    /// A prelude for Main. 'record' is local to its chunk, so the test's code has to be appended to
    /// this text and not run separately. table.concat takes only strings and numbers, which is why
    /// scripts pass booleans through tostring.
    /// </summary>
    private const string Recorder = """
        calls = {}
        local function record(...) calls[#calls + 1] = table.concat({ ... }, "|") end
        """;

    private readonly HeadlessHost _host = new();

    public LuaLoadManagerTests()
    {
        Marlo.Client.Tests.Resource.ResourceFixture.PreloadShaders(_host);
        new SceneObject(LuaLoadManager.HostObjectName);
        ResourcePath.strRequestListInfo = SampleGameTests.ListAnswer("127.0.0.1:1");
        // The number that MainStart finds appended to the server list.
        UpdateParmsData.intPackageVes = 7;
    }

    public void Dispose()
    {
        AppFacde.Instance.RemoveProxy(AppFacde.Lua);
        // Some tests start the host directly and without a proxy, so it is destroyed here as well.
        LuaLoadManager.Destroy();
        LuaToCsInterface.Instance.isBackToLogin = false;
        BackToLoginHooks.RunContentUpdate = null;
        _host.Dispose();
    }

    private void WriteMain(string source)
    {
        var folder = Path.Combine(AppInfo.PersistentDataPath, LuaFileLoader.LuaFolder);
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "Main"), source);
    }

    /// <summary>
    /// Writes Main before New, because the host runs it on starting. One Step is enough only since
    /// the constructor has preloaded the shaders; otherwise the instance is still null and this
    /// throws.
    /// </summary>
    private LuaLoadManager StartHost(string main)
    {
        WriteMain(main);
        LuaLoadManager.New();
        _host.Step();
        return LuaLoadManager.Instance ?? throw new InvalidOperationException("no host");
    }

    private static List<string> Calls(LuaLoadManager host)
    {
        // Lua arrays count from 1. If the script has no 'calls' table, the result is an empty
        // list.
        using var calls = host.GetTable("calls");
        var list = new List<string>();
        for (var i = 1; i <= (calls?.Length ?? 0); i++)
        {
            list.Add((string)calls![i]!);
        }
        return list;
    }

    [Fact]
    public void MainStartGetsTheAnswerArrayWithThePackageNumberAppended()
    {
        // A short answer is logged by the path rules but still handed over whole.
        ResourcePath.strRequestListInfo = "[\"登录服 1\"]";
        var host = StartHost(Recorder + "\n" + "function MainStart(text) record('start', text) end");
        // The list is decoded, given the package number 7 as a further element and passed on as
        // JSON text.
        Assert.Equal(new[] { "start|[\"登录服 1\",7]" }, Calls(host));
        Assert.True(host.SceneObject.GetComponent<LiveAndDontDestroy>() != null);
        Assert.NotNull(host.m_loop);
    }

    /// <summary>
    /// One answer is valid JSON but an object, the other is no JSON at all. Both are logged as
    /// errors, and the host still runs Main, since its table can be read.
    /// </summary>
    [Theory]
    [InlineData("{\"a\":1}")]
    [InlineData("not json")]
    public void AnAnswerThatIsNoArrayDoesNotCallMainStart(string answer)
    {
        ResourcePath.strRequestListInfo = answer;
        var host = StartHost(Recorder + "\n" + "function MainStart(text) record('start') end");
        Assert.Empty(Calls(host));
        Assert.True(_host.HasLog("MainStart not called", LogType.Error));
    }

    [Fact]
    public void PauseAndResumeReportTheTimeSinceTheLastEvent()
    {
        var host = StartHost(Recorder + "\n" + "function MainOnApplicationPause(p, t) record(tostring(p), string.format('%.2f', t)) end");
        _host.RunFrames(30, 0.1f);
        _host.World.SendPause(true);
        _host.Step(10f);
        _host.World.SendPause(false);
        // 30 frames of 0.1 s give 3.00 s since the start. The resume reports 10.00 and not 13.00,
        // because each event restarts the count.
        Assert.Equal(new[] { "true|3.00", "false|10.00" }, Calls(host));
    }

    [Fact]
    public void OrderlyShutdownCallsQuitThenDestroyAndClosesTheState()
    {
        var host = StartHost("""
            function MainOnApplicationQuit() Marlo.Engine.Log.Info('script quit') end
            function MainOnDetroy() Marlo.Engine.Log.Info('script destroy') end
            """);
        // Taken beforehand, because Instance is null once the host is destroyed.
        var state = host.m_luaState!;
        LuaLoadManager.Destroy();
        var lines = _host.Logs.Select(l => l.Message).Where(m => m.StartsWith("script ", StringComparison.Ordinal)).ToList();
        Assert.Equal(new[] { "script quit", "script destroy" }, lines);
        Assert.True(state.IsClosed);
        Assert.Null(LuaLoadManager.Instance);
        Assert.True(host.IsDestroyed);
        // Only the component goes; its scene object stays, so another host can be started on it.
        Assert.NotNull(SceneObject.Find(LuaLoadManager.HostObjectName));
    }

    [Fact]
    public void MissingEntryPointsAreSkippedAndFailingOnesLogged()
    {
        StartHost("x = 1");
        _host.World.SendPause(true);
        LuaLoadManager.Destroy();
        // The test package has no shader bundle: only that line may be an error.
        Assert.DoesNotContain(_host.Logs, l => l.Type is LogType.Exception or LogType.Error && !l.Message.StartsWith("Bundle: cannot read", StringComparison.Ordinal));

        // Starts a second host in the same scene. Its quit handler fails, and the state must be
        // closed all the same.
        StartHost("function MainOnApplicationQuit() error('quit failed') end");
        var state = LuaLoadManager.Instance!.m_luaState!;
        LuaLoadManager.Destroy();
        Assert.True(_host.HasLog("quit failed", LogType.Exception));
        Assert.True(state.IsClosed);
    }

    [Fact]
    public void TheHostIsCreatedOnlyWhenTheShaderBundleIsIn()
    {
        // A host of its own, whose managers have not asked for the shader bundle yet.
        _host.Dispose();
        using var host = new HeadlessHost();
        TestKeys.Install();
        new SceneObject(LuaLoadManager.HostObjectName);
        ResourcePath.strRequestListInfo = SampleGameTests.ListAnswer("127.0.0.1:1");
        WriteMain("x = 1");
        LuaLoadManager.New();
        Assert.Null(LuaLoadManager.Instance);
        // New only asks for the bundle; the instance appears in a later frame, once loading has
        // ended.
        Assert.True(host.RunUntil(() => LuaLoadManager.Instance != null, realTimeout: TimeSpan.FromSeconds(10)));
        // A loader that has left the None state shows that the bundle was requested.
        Assert.NotEqual(Marlo.Resource.LoadState.None, Marlo.Resource.ResourceManager.Instance.FindLoader(ShaderManager.ShaderBundle)!.loadState);
    }

    [Fact]
    public void BackToLoginClosesTheStateAtTheNextFixedStepAndStartsAFreshOneAfterTheUpdate()
    {
        UpdateFinishCallback? finish = null;
        // Holds back the end of the update, so the test can look at the time when no state exists.
        BackToLoginHooks.RunContentUpdate = done => finish = done;
        WriteMain(Recorder + "\n" + """
            function MainStart() end
            function requestLogin()
              Marlo.Core.LuaToCsInterface.Instance:BackToLogin()
              record('returned')
            end
            """);
        AppFacde.Instance.RegisterProxy(new LuaProxy());
        _host.Step();
        var first = LuaLoadManager.Instance!;
        var state = first.m_luaState!;
        first.CallFunction("requestLogin");
        // 'returned' shows that BackToLogin merely records a request: the calling script runs on,
        // and its state is still open.
        Assert.Equal(new[] { "returned" }, Calls(first));
        Assert.False(state.IsClosed);

        // The pump test below sees about one fixed step per 0.02 s, so a frame of 0.05 s contains
        // at least one.
        _host.Step(0.05f);
        Assert.True(state.IsClosed);
        Assert.Null(LuaLoadManager.Instance);
        Assert.False(LuaToCsInterface.Instance.isBackToLogin);
        // Further frames must not start a host by themselves; only the update's callback does.
        _host.RunFrames(3);
        Assert.Null(LuaLoadManager.Instance);

        finish!();
        Assert.True(_host.HasLog("OnUpdateFinish"));
        // The full unload let go of the shader request too (its bundle is absent here), so it is asked again.
        Assert.True(_host.RunUntil(() => LuaLoadManager.Instance != null, realTimeout: TimeSpan.FromSeconds(10)));
        var second = LuaLoadManager.Instance;
        Assert.NotSame(state, second!.m_luaState);
    }

    [Fact]
    public void ScriptTasksWaitForSecondsFramesEndOfFrameAndOperations()
    {
        var operation = new ManualOperation();
        // The task records a mark after each kind of wait, together with what the wait cost. The
        // lower bound 1 - 1e-4 allows for rounding, and the upper bound 1.1 for waking one frame
        // of 0.1 s late.
        var host = StartHost(Recorder + "\n" + """
            local T = Marlo.Engine.GameTime
            function run(op)
              task.start(function(tag)
                record(tag)
                local t0, f0 = T.Time, T.FrameCount
                task.seconds(1)
                local waited = T.Time - t0
                record('seconds', tostring(waited >= 1 - 1e-4 and waited < 1.1))
                f0 = T.FrameCount
                task.frames(3)
                record('frames', T.FrameCount - f0)
                f0 = T.FrameCount
                task.endofframe()
                record('endofframe', T.FrameCount - f0)
                task.await(op)
                record('operation')
                error('task failure')
              end, 'go')
            end
            """);
        host.CallFunction("run", operation);
        // The task runs at once up to its first wait, before any frame has passed.
        Assert.Equal(new[] { "go" }, Calls(host));
        // One second takes about ten frames and the frame wait three, so 20 are enough to reach
        // the await, where the task stays. An end-of-frame wait resumes within the same frame,
        // hence the 0.
        _host.RunFrames(20, 0.1f);
        Assert.Equal(new[] { "go", "seconds|true", "frames|3", "endofframe|0" }, Calls(host));
        operation.Finish();
        _host.RunFrames(2);
        Assert.Equal("operation", Calls(host)[4]);
        // An error inside a task is logged and does not reach the test.
        Assert.True(_host.HasLog("task failure", LogType.Exception));
    }

    [Fact]
    public void ThePumpRunsFrameAfterFrameAndFixedHandlersAndSurvivesAFailingOne()
    {
        // A handler added with an owner gets it as first argument before dt; without one, dt comes
        // first. The failing handler is kept in the global 'bad' so that it can be removed later.
        var host = StartHost(Recorder + "\n" + """
            counts = { frame = 0, afterframe = 0, fixedstep = 0 }
            local owner = { name = 'owner' }
            pump.add('frame', function(self, dt) counts.frame = counts.frame + 1; assert(self.name == 'owner') end, owner)
            pump.add('afterframe', function(dt) counts.afterframe = counts.afterframe + 1 end)
            pump.add('fixedstep', function(dt) counts.fixedstep = counts.fixedstep + 1 end)
            bad = pump.add('frame', function() error('handler broke') end)
            """);
        // The pump may already have run in the frame that started the host: count from here.
        host.m_luaState!.DoString("counts = { frame = 0, afterframe = 0, fixedstep = 0 }");
        var failuresBefore = _host.Logs.Count(l => l.Message.Contains("handler broke", StringComparison.Ordinal));
        _host.RunFrames(10, 0.02f);
        using var counts = host.GetTable("counts")!;
        Assert.Equal(10L, counts["frame"]);
        Assert.Equal(10L, counts["afterframe"]);
        // Fixed steps follow accumulated time, so rounding may move one across the edge of the ten
        // frames.
        Assert.InRange((long)counts["fixedstep"]!, 9L, 11L);
        // A handler that fails stays registered and logs one exception per frame, while the others
        // keep counting.
        Assert.Equal(failuresBefore + 10, _host.Logs.Count(l => l.Type == LogType.Exception && l.Message.Contains("handler broke", StringComparison.Ordinal)));
        host.m_luaState!.DoString("pump.remove(bad)");
        _host.RunFrames(5, 0.02f);
        Assert.Equal(failuresBefore + 10, _host.Logs.Count(l => l.Message.Contains("handler broke", StringComparison.Ordinal)));
        // The table handle reads live values: the 10 frames before plus these 5.
        Assert.Equal(15L, counts["frame"]);
    }

    /// <summary>
    /// Lets the test decide when the operation that a script awaits is complete.
    /// </summary>
    private sealed class ManualOperation : Operation
    {
        public void Finish() => Complete();
    }
}
