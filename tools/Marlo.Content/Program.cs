using System.CommandLine;
using Spectre.Console;

namespace Marlo.Content;

public static class Program
{
    public static int Main(string[] args)
    {
        var source = new Option<string>("--source") { Description = "the content source folder (with content.json)", DefaultValueFactory = _ => "content" };
        var package = new Option<string>("--package") { Description = "the package folder to write", DefaultValueFactory = _ => "out/package" };
        var cdn = new Option<string>("--cdn") { Description = "the content-network tree to publish into", DefaultValueFactory = _ => "out/cdn" };
        var version = new Option<string>("--version") { Description = "the content version A.B.C:R:S", Required = true };
        var key = new Option<string>("--key") { Description = "the content-signing key (made when absent; keep it outside the tree)", DefaultValueFactory = _ => "out/keys/signing.pem" };
        var listServer = new Option<string?>("--list-server") { Description = "the list-server URL written into the package settings" };
        var replace = new Option<bool>("--replace") { Description = "replace a published version of the same number whose files differ" };
        var build = new Command("build", "build the package folder and publish the version") { source, package, cdn, version, key, listServer, replace };
        build.SetAction(r => Build(new ContentBuildOptions
        {
            SourceRoot = r.GetValue(source)!,
            PackageDir = r.GetValue(package)!,
            CdnDir = r.GetValue(cdn)!,
            Version = r.GetValue(version)!,
            KeyPath = r.GetValue(key)!,
            ReplaceVersion = r.GetValue(replace),
            ListServerLan = r.GetValue(listServer) ?? "http://127.0.0.1:18080/list.php",
            ListServerWan = r.GetValue(listServer) ?? "http://127.0.0.1:18080/list.php",
        }));

        var newKey = new Option<string>("--key") { Description = "where to write the signing key (the client keys go beside it)", DefaultValueFactory = _ => "out/keys/signing.pem" };
        var keysNew = new Command("new", "make a new content-signing key and client keys") { newKey };
        keysNew.SetAction(r => Run(() =>
        {
            KeyStore.CreateNew(r.GetValue(newKey)!);
            AnsiConsole.MarkupLineInterpolated($"made keys: [bold]{r.GetValue(newKey)}[/] and [bold]{KeyStore.ClientKeysPath(r.GetValue(newKey)!)}[/]");
        }));
        var keys = new Command("keys", "content-signing and client keys") { keysNew };

        var artOut = new Option<string>("--out") { Description = "the content source folder to write the sample pictures and sounds into", DefaultValueFactory = _ => "content" };
        var art = new Command("art", "regenerate the sample content's pictures and sounds") { artOut };
        art.SetAction(r => Run(() => SampleArt.WriteAll(r.GetValue(artOut)!)));

        var root = new RootCommand("Marlo content builder") { build, keys, art };
        return root.Parse(args).Invoke();
    }

    private static int Build(ContentBuildOptions options)
    {
        return Run(() =>
        {
            ContentBuildResult? result = null;
            var watch = System.Diagnostics.Stopwatch.StartNew();
            AnsiConsole.Progress().AutoClear(false).Columns(new TaskDescriptionColumn(), new ProgressBarColumn(), new PercentageColumn()).Start(ctx =>
            {
                var tasks = new Dictionary<string, ProgressTask>();
                var progress = new SynchronousProgress(p =>
                {
                    lock (tasks)
                    {
                        if (!tasks.TryGetValue(p.Stage, out var task))
                        {
                            tasks[p.Stage] = task = ctx.AddTask(p.Stage, maxValue: Math.Max(1, p.Total));
                        }
                        task.Value = p.Done;
                    }
                });
                result = ContentBuilder.Build(new ContentBuildOptions
                {
                    SourceRoot = options.SourceRoot,
                    PackageDir = options.PackageDir,
                    CdnDir = options.CdnDir,
                    Version = options.Version,
                    KeyPath = options.KeyPath,
                    ReplaceVersion = options.ReplaceVersion,
                    ListServerLan = options.ListServerLan,
                    ListServerWan = options.ListServerWan,
                    Progress = progress,
                });
            });
            if (result!.MadeNewKeys)
            {
                AnsiConsole.MarkupLineInterpolated($"made new keys at [bold]{options.KeyPath}[/]");
            }
            AnsiConsole.MarkupLineInterpolated($"version [bold]{result.Version.Text}[/]: {result.Files.Count} files, package {result.PackageDir}, published {result.VersionDir}{(result.VersionWasPublished ? " (unchanged)" : string.Empty)} in {watch.Elapsed.TotalSeconds:F2} s");
        });
    }

    private static int Run(Action action)
    {
        try
        {
            action();
            return 0;
        }
        catch (ContentError e)
        {
            AnsiConsole.MarkupLineInterpolated($"[red]error:[/] {e.Message}");
            return 1;
        }
    }

    // Progress<T> posts to the thread pool; the bar wants the value now, from whichever thread reports.
    private sealed class SynchronousProgress(Action<BuildProgress> report) : IProgress<BuildProgress>
    {
        public void Report(BuildProgress value) => report(value);
    }
}
