/*
 * Checks ComparisonRequests, which waits on the version.txt request and, when the answer calls for
 * a comparison, sends for the asset list and its signature at once. Two tests use a loopback
 * server that holds back the version answer, so the moment of decision is under their control; the
 * third counts requests over two whole starts. After attaches to the version request, Take hands
 * over what was sent, and Close gives it up.
 */
using System.Collections.Concurrent;
using Marlo.Core;
using Marlo.Engine;
using Marlo.Resource;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Marlo.Client.Tests.Update;

/// <summary>The content network's list and signature asked for as soon as its version says a comparison follows.</summary>
public class ComparisonRequestsTests
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(30);

    /// <summary>
    /// In these rows a comparison follows when the first parts agree and a later one differs. Line
    /// ends are ignored, so "1.0.0:1:1\r\n" equals "1.0.0:1:1\n"; a different first part, a
    /// two-part local version or an empty answer asks for nothing.
    /// </summary>
    [Theory]
    [InlineData("1.0.0:1:1", "1.0.0:2:1", true)]
    [InlineData("1.0.0:1:1", "1.0.0:1:2", true)]
    [InlineData("1.0.0:1:1", "1.0.0:1:1", false)]
    [InlineData("1.0.0:1:1\r\n", "1.0.0:1:1\n", false)]
    [InlineData("1.0.0:1:1", "1.0.1:2:2", false)]
    [InlineData("1.0.0:1", "1.0.0:1:9", false)]
    [InlineData("1.0.0:1:1", "", false)]
    public async Task The_list_and_its_signature_are_asked_for_only_when_the_version_check_will_compare(string local, string server, bool asked)
    {
        using var folder = new TempFolder();
        using var host = new HeadlessHost(new HeadlessHostOptions { Platform = DevicePlatform.Android, DataFolder = folder.Path });
        var seen = new ConcurrentQueue<string>();
        // Holds the version reply until After has been attached, so the decision is seen to happen
        // on the answer.
        var answer = new TaskCompletionSource();
        var (app, address) = await LoopbackWeb.StartAsync(web => web.MapGet("/cdn/Android/{**name}", async (HttpContext context, string name) =>
        {
            seen.Enqueue(name);
            if (name == "version.txt")
            {
                await answer.Task.WaitAsync(Limit);
                await context.Response.WriteAsync(server);
                return;
            }
            await context.Response.Body.WriteAsync(new byte[] { 1, 2, 3 });
        }));
        await using var _ = app;
        new SceneObject(AppDefConfig.HostObjectName).AddComponent<AppDefConfig>().isPreCdn = 0;
        ResourcePath.SetCdnPath(address["http://".Length..] + "/cdn", "");

        using var version = WebRequest.Get(ResourcePath.GetServerFilePath(UpdateFileDef.versionFileName)).Send();
        var ahead = ComparisonRequests.After(version, local);
        // Continuations run in the order they were added: this one tells that the decision has been made.
        using var decided = new ManualResetEventSlim();
        version.WhenDone(decided.Set);
        answer.SetResult();
        Assert.True(decided.Wait(Limit));

        // A non-null result passes to the caller, who then unloads the list and disposes the
        // version and signature requests.
        var taken = ahead.Take();
        Assert.Equal(asked, taken != null);
        if (taken is { } requests)
        {
            using var signature = requests.list.signature;
            var load = new SceneObject("loads").AddComponent<TaskOwner>().StartTask(requests.list.list.LoadAsync(null, LoadType.Default));
            // Frames drive the list's load. The signature may be null, and comparing null with
            // false by != counts that as done.
            Assert.True(host.RunUntil(() => load.IsFinished && requests.version.IsDone && signature?.IsDone != false, realTimeout: Limit));
            Assert.Null(requests.list.list.error);
            Assert.Equal(new byte[] { 1, 2, 3 }, requests.list.list.bytes);
            Assert.Equal(server, requests.version.Text);
            Assert.Equal(1, seen.Count(n => n == "assetlist"));
            Assert.Equal(ContentSignature.isUnchecked ? 0 : 1, seen.Count(n => n == "assetlist.sig"));
            requests.list.list.Unload(true);
            requests.version.Dispose();
        }
        else
        {
            // The prefix covers both assetlist and assetlist.sig.
            Assert.DoesNotContain(seen, n => n.StartsWith("assetlist", StringComparison.Ordinal));
        }
        // Taken once: a later comparison makes its own.
        Assert.Null(ahead.Take());
    }

    [Fact]
    public async Task Closed_before_the_version_answers_nothing_is_asked_for()
    {
        using var folder = new TempFolder();
        using var host = new HeadlessHost(new HeadlessHostOptions { Platform = DevicePlatform.Android, DataFolder = folder.Path });
        var seen = new ConcurrentQueue<string>();
        var answer = new TaskCompletionSource();
        var (app, address) = await LoopbackWeb.StartAsync(web => web.MapGet("/cdn/Android/{**name}", async (HttpContext context, string name) =>
        {
            seen.Enqueue(name);
            await answer.Task.WaitAsync(Limit);
            await context.Response.WriteAsync("1.0.0:2:2");
        }));
        await using var _ = app;
        new SceneObject(AppDefConfig.HostObjectName).AddComponent<AppDefConfig>().isPreCdn = 0;
        ResourcePath.SetCdnPath(address["http://".Length..] + "/cdn", "");

        using var version = WebRequest.Get(ResourcePath.GetServerFilePath(UpdateFileDef.versionFileName)).Send();
        // These two versions would lead to a comparison, so the null result comes from Close,
        // which has to precede the answer.
        var ahead = ComparisonRequests.After(version, "1.0.0:1:1");
        using var decided = new ManualResetEventSlim();
        version.WhenDone(decided.Set);
        ahead.Close();
        answer.SetResult();
        Assert.True(decided.Wait(Limit));
        Assert.Null(ahead.Take());
        Assert.Equal(new[] { "version.txt" }, seen);
    }

    [Fact]
    public async Task A_whole_start_asks_for_the_list_once_when_content_changed_and_never_when_it_did_not()
    {
        var requests = new ConcurrentQueue<string>();
        var package = UpdateContent.Sample();
        await using var rig = await UpdateRig.StartAsync(package, requestLog: line => requests.Enqueue(line));
        // Takes the second word of a log line and drops the query: "GET /v/Android/assetlist?x"
        // counts for "assetlist", while a path ending in assetlist.sig or assetlistdown does not.
        int Asked(string name) => requests.Count(line => line.Split(' ')[1].Split('?')[0].EndsWith("/Android/" + name, StringComparison.Ordinal));

        // First start, the content network holding the package's own version: nothing to compare.
        using (var run = rig.Launch())
        {
            Assert.Equal(UpdateState.End, run.RunToRest());
        }
        Assert.Equal(0, Asked("assetlist"));
        Assert.Equal(0, Asked("assetlist.sig"));

        // A later start with changed content, the files checked instead of unpacked: asked for once, by the
        // requests sent ahead, which the comparison takes.
        var next = package.Clone("1.0.0:2:2");
        // One changed bundle makes the expected update count 1.
        next.SetBundle("ui/panel1", "panel 1 v2");
        rig.Publish(next);
        using (var run = rig.Launch())
        {
            Assert.Equal(UpdateState.End, run.RunToRest());
            Assert.True(run.Host.HasLog("local file has not change!"));
            Assert.Equal(1, run.Record.m_currentUpdateCount);
        }
        // The totals span both starts and stood at 0 after the first, so the comparison sent no
        // second request of its own.
        Assert.Equal(1, Asked("assetlist"));
        Assert.Equal(1, Asked("assetlist.sig"));
        Assert.Equal(next.Resources["ui/panel1"], File.ReadAllBytes(Path.Combine(rig.DataDir, "ui/panel1")));
    }

    /// <summary>
    /// StartTask is called on a component, and this one exists to carry the list's load.
    /// </summary>
    private sealed class TaskOwner : Component
    {
    }
}
