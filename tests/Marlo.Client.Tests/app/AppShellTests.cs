/*
 * Checks the components that the app's shell relies on, each on its own headless host: the
 * ActionMono queue, the AppDefConfig settings and LiveAndDontDestroy. A test creates the host
 * first, then its scene objects, and moves time on with Step or RunUntil. ActionMono.Instance and
 * AppDefConfig.Instance are static, so their values depend on what the current scene holds.
 */
using Marlo.Core;
using Marlo.Engine;

namespace Marlo.Client.Tests.App;

public class AppShellTests
{
    [Fact]
    public void DispatcherRunsActionsQueuedDuringABatchOnTheNextFrameExactlyOnce()
    {
        using var host = new HeadlessHost();
        Assert.Null(ActionMono.Instance);
        var entry = new SceneObject("Entry");
        var mono = entry.AddComponent<ActionMono>();
        Assert.Same(mono, ActionMono.Instance);

        var ran = new List<string>();
        var worker = new Thread(() => mono.AddNextFrameAction(() => ran.Add("late")));
        mono.AddNextFrameAction(() =>
        {
            ran.Add("first");
            // Queued from another thread while this batch runs.
            worker.Start();
            // Joining here guarantees that "late" is queued while the batch is still running, so
            // the test doesn't depend on thread timing.
            worker.Join();
        });
        // Placed between two good actions to show that a throw is logged and doesn't stop the rest
        // of the batch.
        mono.AddNextFrameAction(() => throw new InvalidOperationException("bad action"));
        mono.AddNextFrameAction(() => ran.Add("second"));
        host.Step();
        Assert.Equal(new[] { "first", "second" }, ran);
        Assert.True(host.HasLog("bad action", LogType.Exception));
        host.Step();
        // The extra step would expose an action that runs twice.
        host.Step();
        Assert.Equal(new[] { "first", "second", "late" }, ran);

        SceneObject.Destroy(entry);
        Assert.Null(ActionMono.Instance);
    }

    [Fact]
    public void DispatcherLosesNothingUnderConcurrentProducers()
    {
        using var host = new HeadlessHost();
        var mono = new SceneObject("Entry").AddComponent<ActionMono>();
        var count = 0;
        var producers = Enumerable.Range(0, 4).Select(_ => new Thread(() =>
        {
            for (var i = 0; i < 5000; i++)
            {
                // The increment isn't atomic, so an exact total also relies on actions running one
                // at a time, away from the producers.
                mono.AddNextFrameAction(() => count++);
            }
        })).ToList();
        producers.ForEach(p => p.Start());
        // 4 producers times 5000 actions make 20000. Frames run while the threads still add, so
        // queueing and draining overlap.
        Assert.True(host.RunUntil(() => producers.All(p => !p.IsAlive) && count == 20000, realTimeout: TimeSpan.FromSeconds(30)));
        host.Step();
        Assert.Equal(20000, count);
    }

    [Fact]
    public void DefaultSettingsAreFoundOrAttachedOnMainCamera()
    {
        using var host = new HeadlessHost();
        // With no "Main Camera" in the scene there is nothing to attach the settings to, so the
        // getter throws.
        Assert.Throws<InvalidOperationException>(() => AppDefConfig.Instance);
        var camera = new SceneObject("Main Camera");
        var config = AppDefConfig.Instance;
        Assert.Same(camera, config.SceneObject);
        Assert.Same(config, AppDefConfig.Instance);
        Assert.Equal(1, config.isPreCdn);
        Assert.Equal("正在下载资源,共({0}/{1})", config.strTipsDownRes);
        Assert.Equal(UpdateAppType.DownApp, AppDefConfig.updateAppType);
    }

    [Fact]
    public void SceneProvidedSettingsWinAndKeepAliveSurvivesSceneLoads()
    {
        using var host = new HeadlessHost();
        var camera = new SceneObject("Main Camera");
        var placed = camera.AddComponent<AppDefConfig>();
        placed.strTipsLink = "connecting";
        // A component already on the camera is used as it is, so values set in the scene aren't
        // replaced by defaults.
        Assert.Equal("connecting", AppDefConfig.Instance.strTipsLink);

        var entry = new SceneObject("Entry");
        entry.AddComponent<LiveAndDontDestroy>();
        host.World.LoadScene("Next");
        Assert.False(entry.IsDestroyed);
        // The camera's destruction shows that the load really clears the scene, so the entry
        // survives because of its component.
        Assert.True(camera.IsDestroyed);
    }
}
