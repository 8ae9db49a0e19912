/*
 * Feeds lines to a LuaConsole component and compares the answers it passes to onOutput, one for
 * each line. Enqueue only stores a line; the queue runs when the host steps a frame, in whatever
 * Lua state exists at that moment. Rig starts a small game and collects the answers. The scenario
 * that closes and restarts the state runs in a child process, and its exit code decides the
 * result.
 */
using Marlo.Client.Tests.Resource;
using Marlo.Core;
using Marlo.Engine;
using Marlo.Resource;

namespace Marlo.Client.Tests.Lua;

/// <summary>Console lines queued from another thread, run in the game's state at the next frame.</summary>
public sealed class LuaConsoleTests
{
    private const string Main = "function MainStart() end\nshop = { gold = 7 }";

    /// <summary>
    /// All rows run in order in one state, so they depend on each other: the second sets x, and the
    /// third reads it as 3.0 because '/' gives a float in Lua. Several results are joined by tabs,
    /// and a statement answers with an empty text. The last row shows that the console goes on
    /// after a line was stopped.
    /// </summary>
    public static TheoryData<string, string> Lines => new()
    {
        { "1 + 1", "2" },
        { "x = 6 / 2", "" },
        { "x, 'a', nil, shop.gold", "3.0\ta\tnil\t7" },
        { "error('bad')", "error: console:1: bad" },
        { "1 +", "error: console:1: unexpected symbol near '1'" },
        { "shop.nothing.deeper", "error: console:1: attempt to index a nil value (field 'nothing')" },
        { "setmetatable({}, { __tostring = function() error('no text') end })", "(table)" },
        { "while true do end", "error: console:1: the line ran for more than 0.2 s and was stopped" },
        { "'after the loop'", "after the loop" },
    };

    [Fact]
    public async Task LinesFromAnotherThreadRunAtTheNextFrameAndEachGetsItsAnswer()
    {
        using var rig = new Rig();
        // Keeps the endless loop short; the same 0.2 appears in the expected error text.
        rig.Console.fltLineSeconds = 0.2f;
        var lines = Lines.Select(row => (string)row[0]).ToList();
        // Awaited, so the whole queue is filled before the check that nothing has run yet.
        await Task.Run(() => lines.ForEach(rig.Console.Enqueue));
        Assert.Empty(rig.Answers);

        rig.Host.Step();

        var expected = Lines.Select(row => (string)row[1]).ToList();
        Assert.Equal(expected.Count, rig.Answers.Count);
        for (var i = 0; i < expected.Count; i++)
        {
            Assert.StartsWith(expected[i], rig.Answers[i]);
        }
        // The state has survived the failing and the stopped lines with its globals intact.
        Assert.Equal(7L, LuaLoadManager.Instance!.m_luaState!.DoString("return shop.gold")![0]);
    }

    [Fact]
    public void ALineThatClosesTheStateIsAnsweredAndTheNextLinesGoToTheNewState()
    {
        var (exitCode, output) = ChildProcess.Run(typeof(LuaConsoleTests), nameof(CloseTheStateFromTheConsole));
        // On failure only the last 4000 characters of the child's output are shown.
        Assert.True(exitCode == 0, output.Length <= 4000 ? output : output[^4000..]);
    }

    internal static void CloseTheStateFromTheConsole()
    {
        using var rig = new Rig();
        UpdateFinishCallback? finish = null;
        // Keeps the callback instead of calling it, which holds the game between the old and the
        // new state until the test goes on.
        BackToLoginHooks.RunContentUpdate = done => finish = done;
        var first = LuaLoadManager.Instance!.m_luaState!;
        // This line closes the state it runs in. Collecting garbage and returning a string
        // afterwards checks that the state stays usable until the line has ended.
        rig.Console.Enqueue("Marlo.Core.LuaToCsInterface.Instance:OnBackToLogin() collectgarbage() return 'still whole'");
        rig.Console.Enqueue("1 + 1");
        rig.Host.Step();

        Assert.Equal("still whole", rig.Answers[0]);
        Assert.Equal("error: " + LuaConsole.NoState, rig.Answers[1]);
        Assert.True(first.IsClosed);
        Assert.Null(LuaLoadManager.Instance);

        Assert.True(rig.Host.RunUntil(() => finish != null, maxFrames: 10));
        finish!();
        // Waits for m_loop and not just for the instance, so the new state has been started before
        // lines are queued.
        Assert.True(rig.Host.RunUntil(() => LuaLoadManager.Instance?.m_loop != null, realTimeout: TimeSpan.FromSeconds(10)));
        rig.Console.Enqueue("shop.gold * 2");
        rig.Console.Enqueue("Marlo.Core.AppFacde.Instance:RemoveProxy('Lua')");
        rig.Console.Enqueue("shop");
        rig.Host.Step();
        // The new state ran Main again, hence 7 * 2 = 14. Removing the proxy closes the state
        // within the same frame, so the third line finds none.
        Assert.Equal(new[] { "14", "", "error: " + LuaConsole.NoState }, rig.Answers[2..]);
        Assert.DoesNotContain(rig.Host.Logs, l => l.Type == LogType.Exception);
        BackToLoginHooks.RunContentUpdate = null;
    }

    /// <summary>A headless world running a small main script, with a console whose answers are kept.</summary>
    private sealed class Rig : IDisposable
    {
        public Rig()
        {
            ResourceFixture.PreloadShaders(Host);
            new SceneObject(LuaLoadManager.HostObjectName);
            ResourcePath.strRequestListInfo = "[\"server\"]";
            var folder = Path.Combine(AppInfo.PersistentDataPath, LuaFileLoader.LuaFolder);
            Directory.CreateDirectory(folder);
            // Main has to be on disk before the proxy is registered, because the next Step starts
            // the host that runs it.
            File.WriteAllText(Path.Combine(folder, "Main"), Main);
            AppFacde.Instance.RegisterProxy(new LuaProxy());
            Host.Step();
            Console = new SceneObject("Console").AddComponent<LuaConsole>();
            Console.onOutput = Answers.Add;
        }

        public HeadlessHost Host { get; } = new();

        public LuaConsole Console { get; }

        public List<string> Answers { get; } = new();

        public void Dispose()
        {
            // The proxy goes first, while the host it runs in still exists.
            AppFacde.Instance.RemoveProxy(AppFacde.Lua);
            Host.Dispose();
        }
    }
}
