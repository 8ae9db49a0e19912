using Marlo.Resource;
using System.Diagnostics;
using Marlo.Core;
using Marlo.DevServices;
using Marlo.Engine;
using Marlo.Engine.Ui;

namespace Marlo.Client.Tests.Lua;

/// <summary>
/// Returns to the login screen over and over with the sample game's real scripts logged in to the real
/// game server: every cycle closes the state and starts a fresh one, so nothing may pile up.
/// </summary>
// It measures the memory and script handles of the whole process.
[Collection(ProcessWideCollection.Name)]
public class ReloadTests : IDisposable
{
    private const int Cycles = 100;

    private readonly HeadlessHost _host = new();
    private readonly Xunit.Abstractions.ITestOutputHelper _output;

    public ReloadTests(Xunit.Abstractions.ITestOutputHelper output)
    {
        _output = output;
        new SceneObject(LuaLoadManager.HostObjectName);
        GameNetPump.Attach();
        var luabytes = Path.Combine(AppInfo.PersistentDataPath, LuaFileLoader.LuaFolder);
        Directory.CreateDirectory(luabytes);
        foreach (var script in Directory.GetFiles(SampleGameTests.ScriptsFolder(), "*.lua", SearchOption.AllDirectories))
        {
            File.Copy(script, Path.Combine(luabytes, Path.GetFileNameWithoutExtension(script)), true);
        }
    }

    public void Dispose()
    {
        AppFacde.Instance.RemoveProxy(AppFacde.Lua);
        BackToLoginHooks.RunContentUpdate = null;
        GameNetWork.Instance.Disconnect();
        _host.Dispose();
    }


    private LuaLoadManager LogIn(LuaLoadManager? previous)
    {
        Assert.True(_host.RunUntil(() => LuaLoadManager.Instance is { m_loop: not null } h && h != previous, realTimeout: TimeSpan.FromSeconds(10)));
        var button = SceneObject.Find("LoginView")!.Transform.Find("EnterButton")!.SceneObject.GetComponent<UiButton>()!;
        button.Click();
        // Logged in, the login screen hands over to the lobby.
        Assert.True(_host.RunUntilPaced(() => SceneObject.Find("LobbyView") != null, TimeSpan.FromSeconds(10)));
        return LuaLoadManager.Instance!;
    }

    [Fact]
    public async Task HundredReturnsToLoginLeaveHandlesObjectsAndMemoryFlat()
    {
        await using var server = await GameServer.StartAsync();
        ResourcePath.strRequestListInfo = SampleGameTests.ListAnswer(server.Address);
        var dispatcher = new SceneObject("Dispatcher").AddComponent<ActionMono>();
        var updates = 0;
        // The content update runs between the close and the new host, a frame later as a real one would.
        BackToLoginHooks.RunContentUpdate = done =>
        {
            updates++;
            dispatcher.AddNextFrameAction(() => done());
        };
        Marlo.Client.Tests.Resource.ResourceFixture.PreloadShaders(_host);
        AppFacde.Instance.RegisterProxy(new LuaProxy());
        var host = LogIn(null);

        long baselineMemory = 0;
        int baselineHandles = 0, baselineWidgets = 0, baselineRoots = 0;
        for (var cycle = 1; cycle <= Cycles; cycle++)
        {
            host.m_luaState!.DoString("Singleton_Marlo_Core_LuaToCsInterface.Instance:BackToLogin()");
            Assert.Same(host, LuaLoadManager.Instance);
            host = LogIn(host);
            if (cycle == 10)
            {
                // After a few cycles every pool and cache has reached its working size.
                baselineMemory = SettledMemory();
                baselineHandles = LuaRuntime.LiveObjectHandles;
                baselineWidgets = UiWidget.All.Count;
                baselineRoots = _host.World.Roots.Count;
            }
        }

        Assert.Equal(Cycles, updates);
        Assert.Equal(baselineWidgets, UiWidget.All.Count);
        Assert.Equal(baselineRoots, _host.World.Roots.Count);
        Assert.InRange(LuaRuntime.LiveObjectHandles, 0, baselineHandles + 8);
        var growth = SettledMemory() - baselineMemory;
        _output.WriteLine($"handles {baselineHandles} -> {LuaRuntime.LiveObjectHandles}, widgets {UiWidget.All.Count}, memory growth {growth / 1024} KiB over {Cycles - 10} cycles");
        Assert.True(growth < 48L * 1024 * 1024, $"process memory grew by {growth / 1024} KiB over {Cycles - 10} cycles");
        Assert.False(_host.Logs.Any(l => l.Type == LogType.Exception), string.Join("\n", _host.Logs.Where(l => l.Type == LogType.Exception).Select(l => l.Message)));
    }

    private static long SettledMemory()
    {
        for (var i = 0; i < 3; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
        using var process = Process.GetCurrentProcess();
        return process.PrivateMemorySize64;
    }
}
