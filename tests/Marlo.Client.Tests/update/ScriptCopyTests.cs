using System.Text;
using Marlo.Core;
using Marlo.Engine;
using Marlo.Resource;

namespace Marlo.Client.Tests.Update;

/// <summary>The first-run script copy running alongside a downloader that commits newer scripts.</summary>
public class ScriptCopyTests
{
    private const int Scripts = 400;

    [Fact]
    public void ScriptsTheDownloaderCommitsWhileTheCopyRunsAreNeverReplacedByThePackagesCopy()
    {
        for (var round = 0; round < 3; round++)
        {
            using var folder = new TempFolder();
            AppRun.ResetProcessState();
            using var host = new HeadlessHost(new HeadlessHostOptions { Platform = DevicePlatform.Android, DataFolder = folder.Path });
            Directory.CreateDirectory(Path.Combine(folder.Path, "luabytes"));
            var assets = Enumerable.Range(0, Scripts)
                .Select(i => new TextAsset("game.S" + i, Encoding.UTF8.GetBytes("return 'package " + i + "'")))
                .ToArray();
            var raced = 0;
            // Every other script is committed by the downloader's own writer in the copy's window: after
            // the copy found it missing, before the copy writes it.
            WaitForCopyLua.onFoundAbsent = path =>
            {
                var index = int.Parse(path[(path.LastIndexOf(".S", StringComparison.Ordinal) + 2)..]);
                if (index % 2 == 0)
                {
                    CommitAsTheDownloaderDoes(path, Newer(index));
                    raced++;
                }
            };
            try
            {
                using var ended = new ManualResetEventSlim();
                var copy = new WaitForCopyLua(assets, null, ended.Set);
                Assert.True(ended.Wait(TimeSpan.FromSeconds(60)), "the copy did not end");
                Assert.Null(copy.error);
            }
            finally
            {
                WaitForCopyLua.onFoundAbsent = null;
            }

            Assert.Equal(Scripts / 2, raced);
            var stale = Enumerable.Range(0, Scripts)
                .Where(i => File.ReadAllText(Path.Combine(folder.Path, "luabytes", "game.S" + i)) != (i % 2 == 0 ? Newer(i) : "return 'package " + i + "'"))
                .ToList();
            Assert.Empty(stale);
            Assert.Empty(Directory.GetFiles(Path.Combine(folder.Path, "luabytes"), "*.tmp"));
        }
    }

    private static string Newer(int index) => "return 'downloaded " + index + "'";

    private static void CommitAsTheDownloaderDoes(string path, string text)
    {
        var temp = AtomicFile.CreateTemp(path, makeFolder: true);
        temp.Write(Encoding.UTF8.GetBytes(text));
        AtomicFile.CommitDeferringFlushAsync(temp, path).GetAwaiter().GetResult();
    }
}
