/*
 * Tests two ways in which work is tied to the engine's frame loop: the fixed-step pump and the
 * HTTP helper. A HeadlessHost drives the loop by hand, so a test decides how long a frame is or
 * runs frames until a callback has fired. The HTTP tests talk to a small loopback web server that
 * is started before each test and stopped after it. HttpMgr.taskOwner is static and outlives a
 * test, so the teardown puts its default back.
 */
using System.Collections;
using System.Text;
using Marlo.Core;
using Marlo.Engine;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Marlo.Client.Tests.Net;

public class FixedStepPumpTests
{
    /// <summary>Forwards the loop's hooks to the pump, as the entry component does.</summary>
    private sealed class PumpHost : Component
    {
        public readonly List<float> Ticks = new();
        /// <summary>
        /// Created in OnCreate, which has to run before the two hooks below use it.
        /// </summary>
        private FixedStepPump? m_pump;

        /// <summary>
        /// Records only the tick; the count of entries is the number of pumps.
        /// </summary>
        protected override void OnCreate() => m_pump = new FixedStepPump((_, tick) => Ticks.Add(tick));

        protected override void OnFixedStep() => m_pump!.OnFixedStep(World.Time.FixedTime, World.Time.FixedDeltaTime);

        protected override void OnFrame() => m_pump!.OnFrame();
    }

    [Fact]
    public void PumpsOnTheFirstFixedStepAfterEachFrameOnly()
    {
        using var host = new HeadlessHost();
        var probe = new SceneObject("Entry").AddComponent<PumpHost>();
        // One slow frame: three fixed steps, one pump (the flag starts set).
        host.Step(0.061f);
        Assert.Single(probe.Ticks);
        // A fast frame with no fixed step: no pump.
        host.Step(0.005f);
        Assert.Single(probe.Ticks);
        // The next fixed step pumps once, with the fixed delta.
        host.Step(0.02f);
        // The frames add up: 0.061 s runs three steps of 0.02 and leaves 0.001, the 0.005 frame
        // brings that to 0.006 and runs none, and 0.02 more makes 0.026, which is one step.
        Assert.Equal(new[] { 0.02f, 0.02f }, probe.Ticks);
        // Two slow frames in a row: once each.
        host.Step(0.1f);
        host.Step(0.1f);
        // Two pumps from before and one for each slow frame, although a 0.1 s frame holds several
        // fixed steps.
        Assert.Equal(4, probe.Ticks.Count);
    }
}

public sealed class HttpMgrTests : IAsyncLifetime
{
    private WebApplication? m_app;
    private string m_base = string.Empty;
    /// <summary>
    /// Filled by the server's request handlers on their own threads, hence the lock. xUnit creates
    /// a new instance for each test, so the list starts empty.
    /// </summary>
    private readonly List<string> m_posted = new();

    public async Task InitializeAsync()
    {
        (m_app, m_base) = await LoopbackWeb.StartAsync(app =>
        {
            app.MapGet("/hello", () => Results.Text("你好 world"));
            app.MapPost("/echo", async (HttpRequest request) =>
            {
                using var reader = new StreamReader(request.Body, Encoding.UTF8);
                var body = await reader.ReadToEndAsync();
                // The body is stored before the reply is returned, so a test that has seen the
                // reply can rely on finding it here.
                lock (m_posted)
                {
                    m_posted.Add(body);
                }
                return Results.Text("got:" + body);
            });
        });
    }

    public async Task DisposeAsync()
    {
        HttpMgr.taskOwner = HttpTaskRunner.FindOrCreate;
        if (m_app != null)
        {
            await m_app.DisposeAsync();
        }
    }

    /// <summary>
    /// Steps the loop until the condition holds; the limit is in real time because the request
    /// travels over a real socket.
    /// </summary>
    private static bool Run(HeadlessHost host, Func<bool> done) => host.RunUntil(done, realTimeout: TimeSpan.FromSeconds(10));

    [Theory]
    [InlineData("{\"a\":1,\"b\":\"文字\"}")]
    [InlineData("")]
    public void PostSendsTheTextUnchangedAndCallsBackOnce(string body)
    {
        using var host = new HeadlessHost();
        var results = new List<(bool, string?)>();
        HttpMgr.Post(m_base + "/echo", body, (ok, text) => results.Add((ok, text)));
        Assert.True(Run(host, () => results.Count > 0));
        // Three further frames give a second callback the chance to appear before Single checks
        // for it.
        host.RunFrames(3);
        Assert.Equal((true, "got:" + body), results.Single());
        Assert.Equal(body, m_posted.Single());
    }

    [Fact]
    public void GetRunsOnTheOwnerComponentAndAnswersWithTheText()
    {
        using var host = new HeadlessHost();
        var owner = new SceneObject("UpdateManager").AddComponent<HttpTaskRunner>();
        HttpMgr.taskOwner = () => owner;
        string? answer = null;
        HttpMgr.Get(m_base + "/hello", (ok, text) => answer = ok ? text : "failed", true);
        // The request is already a task in the world when Get returns, before any frame has run.
        Assert.Equal(1, host.World.Tasks.Count);
        Assert.True(Run(host, () => answer != null));
        Assert.Equal("你好 world", answer);
        // The default owner's object was not created, so the request did run on the component
        // supplied through taskOwner.
        Assert.Null(SceneObject.Find(HttpTaskRunner.ObjectName));
    }

    /// <summary>
    /// The first case gets an HTTP answer with an error status, the second no connection at all;
    /// both must reach the callback in the same form.
    /// </summary>
    [Theory]
    [InlineData("/missing", "get error is", "404")]
    [InlineData("closed", "get error is", "Cannot connect")]
    public void FailingGetLogsAndCallsBackWithFalseAndNull(string path, string prefix, string reason)
    {
        using var host = new HeadlessHost();
        var url = path == "closed" ? "http://127.0.0.1:1/x" : m_base + path;
        (bool ok, string? text)? result = null;
        HttpMgr.Get(url, (ok, text) => result = (ok, text));
        Assert.True(Run(host, () => result != null));
        // The nullable tuple tells "not called yet" from a callback that delivered false and null.
        Assert.Equal((false, null), result!.Value);
        Assert.Contains(host.Logs, l => l.Type == LogType.Error && l.Message.StartsWith(prefix, StringComparison.Ordinal) && l.Message.Contains(reason));
    }

    [Fact]
    public void NullCallbackStillRunsTheRequest()
    {
        using var host = new HeadlessHost();
        HttpMgr.Post(m_base + "/echo", "quiet", null);
        Assert.True(Run(host, () => { lock (m_posted) { return m_posted.Count == 1; } }));
        // The server having the body is not the end: the task must also finish after the reply,
        // with no callback to call.
        Assert.True(Run(host, () => host.World.Tasks.Count == 0));
    }

    [Fact]
    public void YieldFormsRunInsideTheCallersOwnTask()
    {
        using var host = new HeadlessHost();
        var owner = new SceneObject("Script").AddComponent<HttpTaskRunner>();
        var order = new List<string>();
        IEnumerator Script()
        {
            // YieldPost only builds the routine; the request starts when StartTask runs it, which
            // the empty list checks.
            var post = HttpMgr.YieldPost(m_base + "/echo", "one", (ok, text) => order.Add(text!));
            Assert.Empty(m_posted);
            // Yielding the started task suspends this script until the request and its callback
            // are done, so "between" can't overtake the answer.
            yield return owner.StartTask(post);
            order.Add("between");
            yield return owner.StartTask(HttpMgr.YiledGet(m_base + "/hello", (ok, text) => order.Add(text!)));
            order.Add("end");
        }
        owner.StartTask(Script());
        Assert.True(Run(host, () => order.Contains("end")));
        Assert.Equal(new[] { "got:one", "between", "你好 world", "end" }, order);
    }
}
