/*
 * Command-line front of the content tools: it builds and publishes a version, makes signing keys,
 * regenerates sample art, and inspects a client's data folder or a published tree. Main declares
 * the commands, answers parse errors itself and otherwise invokes the chosen action. The actions
 * go through Run, which turns expected faults into one line on the error stream and exit code 1,
 * so the methods below can simply throw. Build picks a live or a plain display and reports through
 * WriteChanges, while Inspect adds up problems and returns ProblemsFound when some remain.
 */
using System.CommandLine;
using Marlo.Core;
using Marlo.Engine;
using Spectre.Console;

namespace Marlo.Content;

public static class Program
{
    /// <summary>Exit code of an inspection that found problems it did not repair (1 is a failure to run at all).</summary>
    public const int ProblemsFound = 2;

    /// <summary>
    /// Returns the exit code: 0 for success, 1 from Fail, and ProblemsFound from an inspection.
    /// </summary>
    public static int Main(string[] args)
    {
        // Faults are told in one line of our own; the engine's log would add a copy of each with a stack.
        Log.ConfigureConsole(false);
        // Made once and captured by the build and key actions, so the choice between terminal and
        // plain output holds for the whole run.
        var console = MakeConsole();

        // The default paths are relative to the working folder, so build, keys and inspect find
        // each other's output only when started from the same place.
        var source = new Option<string>("--source") { Description = "the content source folder (with content.json)", DefaultValueFactory = _ => "content" };
        var package = new Option<string>("--package") { Description = "the package folder to write", DefaultValueFactory = _ => "out/package" };
        var cdn = new Option<string>("--cdn") { Description = "the content-network tree to publish into", DefaultValueFactory = _ => "out/cdn" };
        // The one required option: leaving it out is a parse error, so the build action never
        // starts without a version.
        var version = new Option<string>("--version") { Description = "the content version A.B.C:R:S", Required = true };
        var key = new Option<string>("--key") { Description = "the content-signing key (made when absent; keep it outside the tree)", DefaultValueFactory = _ => "out/keys/signing.pem" };
        // One URL fills both the LAN and the WAN setting of the package; when it is left out, both
        // get the same loopback address.
        var listServer = new Option<string?>("--list-server") { Description = "the list-server URL written into the package settings" };
        var replace = new Option<bool>("--replace") { Description = "replace a published version of the same number whose files differ" };
        var allowOlder = new Option<bool>("--allow-older") { Description = "publish a version older than the current one (lower app version, or the same app version with a lower resource or script version) and make it current" };
        var dryRun = new Option<bool>("--dry-run") { Description = "check and report the changes against the current version, but write nothing" };
        var build = new Command("build", "build the package folder and publish the version; reports what changed against the current published version") { source, package, cdn, version, key, listServer, replace, allowOlder, dryRun };
        // Every option read here with "!" has a default or is required, so its value is present;
        // only the list server may be null, and it has its fallback on the spot. Build wraps
        // itself in Run, unlike the actions further down, which are wrapped where they are set.
        build.SetAction(r => Build(console, new ContentBuildOptions
        {
            SourceRoot = r.GetValue(source)!,
            PackageDir = r.GetValue(package)!,
            CdnDir = r.GetValue(cdn)!,
            Version = r.GetValue(version)!,
            KeyPath = r.GetValue(key)!,
            ReplaceVersion = r.GetValue(replace),
            AllowOlder = r.GetValue(allowOlder),
            DryRun = r.GetValue(dryRun),
            ListServerLan = r.GetValue(listServer) ?? "http://127.0.0.1:18080/list.php",
            ListServerWan = r.GetValue(listServer) ?? "http://127.0.0.1:18080/list.php",
        }));

        // A separate option from the build's "--key", though with the same name, as options belong
        // to their command. The equal defaults let a build without "--key" find the keys made
        // here.
        var newKey = new Option<string>("--key") { Description = "where to write the signing key (the client keys go beside it)", DefaultValueFactory = _ => "out/keys/signing.pem" };
        var keysNew = new Command("new", "make a new content-signing key and client keys") { newKey };
        keysNew.SetAction(r => Run(() =>
        {
            // Throws a ContentError when either key file exists already, so the success line is
            // reached only after new keys were written.
            KeyStore.CreateNew(r.GetValue(newKey)!);
            // The interpolated form escapes the inserted values, so a path with square brackets is
            // printed as it is and not read as markup. The other output lines here rely on the
            // same thing.
            console.MarkupLineInterpolated($"made keys: [bold]{r.GetValue(newKey)}[/] and [bold]{KeyStore.ClientKeysPath(r.GetValue(newKey)!)}[/]");
            return 0;
        }));
        var keys = new Command("keys", "content-signing and client keys") { keysNew };

        var artOut = new Option<string>("--out") { Description = "the content source folder to write the sample pictures and sounds into", DefaultValueFactory = _ => "content" };
        var art = new Command("art", "regenerate the sample content's pictures and sounds") { artOut };
        art.SetAction(r => Run(() =>
        {
            SampleArt.WriteAll(r.GetValue(artOut)!);
            return 0;
        }));

        // Neither folder has a default: null means that part was not asked for, and Inspect
        // insists on at least one of the two.
        var data = new Option<string?>("--data") { Description = "a client's data folder to check" };
        var tree = new Option<string?>("--cdn") { Description = "a content-network tree to check" };
        var settings = new Option<string>("--settings") { Description = "the package's marlo.settings.json, for the public key that signatures are checked with", DefaultValueFactory = _ => "out/package/marlo.settings.json" };
        var repair = new Option<bool>("--repair") { Description = "mark the data folder's bad entries for download (MD5 \"0\"), as the client's start-up check does; run it while no client uses the folder" };
        var entries = new Option<bool>("--entries") { Description = "a line for every entry of the data folder's list, not only the bad ones" };
        var inspect = new Command("inspect", $"show what a data folder holds and what a content-network tree publishes; exit {ProblemsFound} when problems remain") { data, tree, settings, repair, entries };
        // Implicit is false only when the user typed the option, not when its default was filled
        // in. Inspect needs the difference: a missing default settings file is tolerated, a
        // missing file the user named is an error.
        inspect.SetAction(r => Run(() => Inspect(r.GetValue(data), r.GetValue(tree), r.GetValue(settings)!, r.GetResult(settings) is { Implicit: false }, r.GetValue(repair), r.GetValue(entries))));

        var root = new RootCommand("Marlo content builder") { build, keys, art, inspect };
        var parsed = root.Parse(args);
        // Checked before Invoke, so wrong arguments give one line on the error stream and exit
        // code 1, with several faults joined in it, and no action runs.
        if (parsed.Errors.Count > 0)
        {
            return Fail(string.Join("; ", parsed.Errors.Select(e => e.Message)) + " (see --help)");
        }
        return parsed.Invoke();
    }

    /// <summary>
    /// The terminal's console when there is one; otherwise plain lines: no colours, no live progress, and no
    /// wrapping at a guessed width, so a log or a pipe gets each line whole.
    /// </summary>
    private static IAnsiConsole MakeConsole()
    {
        if (!Console.IsOutputRedirected)
        {
            return AnsiConsole.Console;
        }
        // With interaction off, Build takes its plain branch and draws no progress bars into the
        // log.
        var console = AnsiConsole.Create(new AnsiConsoleSettings
        {
            Ansi = AnsiSupport.No,
            ColorSystem = ColorSystemSupport.NoColors,
            Interactive = InteractionSupport.No,
            Out = new AnsiConsoleOutput(Console.Out),
        });
        // Lines wrap at the profile's width, so it is set far beyond the length a report line is
        // expected to have.
        console.Profile.Width = 10_000;
        return console;
    }

    /// <summary>
    /// Runs one build and prints its outcome. Its own failures come out as exceptions and are
    /// answered by Run, so reaching the end means success.
    /// </summary>
    private static int Build(IAnsiConsole console, ContentBuildOptions options)
    {
        return Run(() =>
        {
            // Assigned inside the progress callback in one branch, which the compiler cannot
            // follow; hence the "!" below.
            ContentBuildResult? result = null;
            var watch = System.Diagnostics.Stopwatch.StartNew();
            // Asks what the console can do, not whether output is redirected, so a terminal that
            // cannot show live updates also gets the plain path.
            if (console.Profile.Capabilities.Interactive)
            {
                // Start returns only after the callback has finished, so the result is set when
                // the lines below read it.
                console.Progress().AutoClear(false).Columns(new TaskDescriptionColumn(), new ProgressBarColumn(), new PercentageColumn()).Start(ctx =>
                {
                    // One bar for each stage name, added when that stage first reports.
                    var tasks = new Dictionary<string, ProgressTask>();
                    var progress = new SynchronousProgress(p =>
                    {
                        // Reports may come from several threads. Without the lock two of them
                        // could add the same stage twice or damage the dictionary.
                        lock (tasks)
                        {
                            if (!tasks.TryGetValue(p.Stage, out var task))
                            {
                                // A stage with nothing to do reports a total of 0, and the bar
                                // then gets a maximum of 1 instead of an empty scale. The maximum
                                // is fixed by the first report of a stage; later ones move only
                                // the value.
                                tasks[p.Stage] = task = ctx.AddTask(p.Stage, maxValue: Math.Max(1, p.Total));
                            }
                            // Done is the amount reached so far, not a step: 3 of 12 shows 25
                            // percent, and a repeated report does no harm.
                            task.Value = p.Done;
                        }
                    });
                    result = ContentBuilder.Build(WithProgress(options, progress));
                });
            }
            else
            {
                result = ContentBuilder.Build(options);
            }
            // A dry run writes nothing, so it must not announce a key file.
            if (result!.MadeNewKeys && !result.DryRun)
            {
                console.MarkupLineInterpolated($"made new keys at [bold]{options.KeyPath}[/]");
            }
            // Printed for a dry run as well, since the changes are what it is run for.
            WriteChanges(console, result);
            if (result.DryRun)
            {
                console.MarkupLineInterpolated($"dry run: version [bold]{result.Version.Text}[/] ({result.Files.Count} files) checked; nothing written (package {result.PackageDir}, tree {result.VersionDir})");
            }
            else
            {
                console.MarkupLineInterpolated($"version [bold]{result.Version.Text}[/]: {result.Files.Count} files, package {result.PackageDir}, published {result.VersionDir}{(result.VersionWasPublished ? " (unchanged)" : string.Empty)} in {watch.Elapsed.TotalSeconds:F2} s");
            }
            return 0;
        });
    }

    /// <summary>
    /// Copies the options with a progress receiver added. A new option must be copied here too;
    /// otherwise it would work with redirected output and silently fall back to its default on an
    /// interactive terminal.
    /// </summary>
    private static ContentBuildOptions WithProgress(ContentBuildOptions o, IProgress<BuildProgress> progress) => new()
    {
        SourceRoot = o.SourceRoot,
        PackageDir = o.PackageDir,
        CdnDir = o.CdnDir,
        Version = o.Version,
        KeyPath = o.KeyPath,
        ReplaceVersion = o.ReplaceVersion,
        AllowOlder = o.AllowOlder,
        DryRun = o.DryRun,
        ListServerLan = o.ListServerLan,
        ListServerWan = o.ListServerWan,
        Progress = progress,
    };

    /// <summary>
    /// Prints what the version changes, then the warnings, which come out for a first version too.
    /// </summary>
    private static void WriteChanges(IAnsiConsole console, ContentBuildResult result)
    {
        var changes = result.Changes;
        // No version to compare with, so everything counts as added and a single total is enough.
        // A missing size adds 0 to the sum.
        if (changes.Against == null)
        {
            console.MarkupLineInterpolated($"first version on this tree: {changes.Added.Count} files, {changes.Added.Sum(c => c.NewSize ?? 0)} B");
        }
        else
        {
            console.MarkupLineInterpolated($"changes against {changes.Against} (current): {changes.Added.Count} added, {changes.Changed.Count} changed, {changes.Removed.Count} removed");
            // The longest name over all three lists, so their size columns line up: with names of
            // 4 and 9 characters the shorter is padded to 9. DefaultIfEmpty is needed because Max
            // throws on an empty sequence, as when nothing changed.
            var width = changes.Added.Concat(changes.Changed).Concat(changes.Removed).Select(c => c.Name.Length).DefaultIfEmpty(0).Max();
            foreach (var c in changes.Added)
            {
                console.MarkupLineInterpolated($"  added    {c.Name.PadRight(width)}  {c.NewSize} B");
            }
            foreach (var c in changes.Changed)
            {
                console.MarkupLineInterpolated($"  changed  {c.Name.PadRight(width)}  {c.OldSize} B -> {c.NewSize} B");
            }
            foreach (var c in changes.Removed)
            {
                console.MarkupLineInterpolated($"  removed  {c.Name.PadRight(width)}  {c.OldSize} B");
            }
            // Left out when no file comes later, so the download line does not end in a count of
            // zero.
            var later = changes.LaterFiles > 0 ? $"; later, in the background or on demand: {changes.LaterFiles} files, {changes.LaterBytes} B" : string.Empty;
            console.MarkupLineInterpolated($"a phone on {changes.Against} downloads {changes.DownloadFiles} files, {changes.DownloadBytes} B{later}");
        }
        foreach (var warning in changes.Warnings)
        {
            console.MarkupLineInterpolated($"[yellow]warning:[/] {warning}");
        }
    }

    /// <summary>
    /// Inspects the data folder, the tree or both, and gives the exit code. Unusable arguments are
    /// refused before either inspection starts.
    /// </summary>
    private static int Inspect(string? data, string? cdn, string settingsPath, bool settingsGiven, bool repair, bool everyEntry)
    {
        if (data == null && cdn == null)
        {
            throw new ContentError("give --data DIR (a client's data folder), --cdn DIR (a content-network tree), or both");
        }
        if (repair && data == null)
        {
            throw new ContentError("--repair mends a data folder: give --data DIR");
        }
        // Sums both inspections, so a clean tree does not hide a bad data folder.
        var problems = 0;
        if (data != null)
        {
            // Prints its findings as it goes, so they remain visible even if the settings check
            // below then throws and the exit code becomes 1.
            problems += DataFolderInspector.Inspect(data, repair, Console.Out, everyEntry).Problems;
        }
        if (cdn != null)
        {
            // Stays null when the default settings file does not exist; the tree is still
            // inspected, with no key handed over.
            string? publicKey = null;
            if (File.Exists(settingsPath))
            {
                // An existing file that cannot be loaded is an error even at the default path.
                // LoadSettings sets the reason before it returns, so it is ready for the message.
                publicKey = LoadSettings(settingsPath, out var why)?.strContentPublicKey
                            ?? throw new ContentError($"the settings file {Path.GetFullPath(settingsPath)} cannot be used: {why}");
                // A blank key is passed on as null, the same as having no settings file.
                if (string.IsNullOrWhiteSpace(publicKey))
                {
                    publicKey = null;
                }
            }
            else if (settingsGiven)
            {
                throw new ContentError($"the settings file {Path.GetFullPath(settingsPath)} does not exist");
            }
            problems += CdnTreeInspector.Inspect(cdn, publicKey, Console.Out);
        }
        // Problems found are a result and not a failure to run, so they get a code of their own
        // that scripts can tell from 1.
        return problems == 0 ? 0 : ProblemsFound;
    }

    /// <summary>The settings, or null with the reason the loader logged (its log does not reach the console here).</summary>
    private static ClientSettings? LoadSettings(string path, out string? why) => LoggedErrors.Capture(() => ClientSettings.Load(path), out why);

    /// <summary>
    /// Writes to the error stream, which keeps redirected reports free of faults, and returns the
    /// code so that callers can write "return Fail(...)".
    /// </summary>
    private static int Fail(string message)
    {
        Console.Error.WriteLine("error: " + message);
        return 1;
    }

    /// <summary>
    /// The common boundary of the actions. Only faults with a message meant for the user are
    /// caught; other exceptions pass through and are not disguised as a wrong input.
    /// </summary>
    private static int Run(Func<int> action)
    {
        try
        {
            return action();
        }
        catch (ContentError e)
        {
            return Fail(e.Message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The file system refused (full disk, no permission, a file in use): say what, not where in the code.
            return Fail(e.Message);
        }
    }

    // Progress<T> posts to the thread pool; the bar wants the value now, from whichever thread reports.
    private sealed class SynchronousProgress(Action<BuildProgress> report) : IProgress<BuildProgress>
    {
        /// <summary>
        /// Calls the receiver directly, so the builder waits until the bar is updated, and an
        /// exception from the receiver would reach the builder.
        /// </summary>
        public void Report(BuildProgress value) => report(value);
    }
}
