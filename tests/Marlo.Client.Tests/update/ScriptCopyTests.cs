using System.Text;
using Marlo.Core;
using Marlo.Engine;
using Marlo.Resource;

namespace Marlo.Client.Tests.Update;

/// <summary>The first-run script copy running alongside a downloader that commits newer scripts.</summary>
public class ScriptCopyTests
{
    [Fact]
    public async Task AFirstStartWhoseUpdateFetchesScriptsDuringTheCopyEndsWithEveryScriptAsListed()
    {
        for (var round = 0; round < 3; round++)
        {
            var package = UpdateContent.Sample(bundles: 2, scripts: 60);
            await using var rig = await UpdateRig.StartAsync(package);
            await using var proxy = await FaultServer.StartAsync(rig.Services.BaseUri.ToString());
            rig.ListServerUrl = () => proxy.BaseUrl + "list.php";
            var next = package.Clone("1.0.0:1:2");
            var changed = new HashSet<string>(StringComparer.Ordinal);
            // Fewer changed scripts than transfers at once: each waits for the copy, which takes them in
            // its own order, so none may be queued behind another.
            for (var i = round; i < 60; i += 10)
            {
                next.Scripts["game.Script" + i] = Encoding.UTF8.GetBytes("return 'new " + i + "'");
                changed.Add("game.Script" + i);
            }
            rig.Publish(next);
            // Each changed script is fetched only once the copy has found it missing, and the copy goes
            // on with it only once the downloader has committed it: every one lands in the copy's window.
            var found = changed.ToDictionary(n => n, _ => new ManualResetEventSlim(), StringComparer.Ordinal);
            var raced = 0;
            proxy.Choose = path =>
            {
                var name = path[(path.LastIndexOf('/') + 1)..];
                if (path.Contains("/luabytes/", StringComparison.Ordinal) && found.TryGetValue(name, out var checkedByCopy))
                {
                    checkedByCopy.Wait(TimeSpan.FromSeconds(30));
                }
                return Fault.None;
            };
            Action<string> onFoundAbsent = path =>
            {
                if (found.TryGetValue(Path.GetFileName(path), out var checkedByCopy))
                {
                    checkedByCopy.Set();
                    if (SpinWait.SpinUntil(() => File.Exists(path), TimeSpan.FromSeconds(30)))
                    {
                        Interlocked.Increment(ref raced);
                    }
                }
            };
            try
            {
                using var run = rig.Launch();
                // Installed in the run's host: other tests' hosts start side by side with it.
                WaitForCopyLua.onFoundAbsent = onFoundAbsent;
                Assert.Equal(UpdateState.End, run.RunToRest());
            }
            finally
            {
                WaitForCopyLua.onFoundAbsent = null;
            }
            Assert.Equal(changed.Count, raced);
            Assert.Empty(DataFolder.Problems(rig.DataDir));
            foreach (var (name, bytes) in next.Scripts)
            {
                Assert.Equal(bytes, File.ReadAllBytes(Path.Combine(rig.DataDir, "luabytes", name)));
            }
        }
    }
}
