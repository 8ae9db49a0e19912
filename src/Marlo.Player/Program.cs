using System.CommandLine;
using Marlo.Core;
using Marlo.Engine;
using Marlo.Engine.Desktop;

namespace Marlo.Player;

public static class Program
{
    public static int Main(string[] args)
    {
        StartTrace.Mark("player: main");
        // The package settings, read a few milliseconds from now, would start the JSON reader and load the crypto
        // library (their key check) on the main thread; workers do both meanwhile, while the command line is read.
        _ = Task.Run(ClientSettings.WarmUp);
        _ = Task.Run(ContentSignature.WarmUp);
        // The list-server request leaves in the first frame; the HTTP code it runs is compiled meanwhile, and the
        // table of open files grown and the first screen's types loaded while no request waits on them.
        ApplicationStart.WarmProcess();
        var device = new Option<string>("--device") { Description = "android, ios or desktop", DefaultValueFactory = _ => "android" };
        device.AcceptOnlyFromAmong("android", "ios", "desktop");
        var dataDir = new Option<string?>("--data-dir") { Description = "the writable data folder (default out/player/data of the repository)" };
        var packageDir = new Option<string?>("--package-dir") { Description = "a packaged content folder built with the content builder (default: the player builds the sample content into out/player/)" };
        var services = new Option<string>("--services") { Description = "embedded or none", DefaultValueFactory = _ => "embedded" };
        services.AcceptOnlyFromAmong("embedded", "none");
        var headless = new Option<bool>("--headless") { Description = "run without a window" };
        var frames = new Option<int?>("--frames") { Description = "stop after this many frames", CustomParser = r => Count(r, "--frames", "frames") };
        var exitAfterUpdate = new Option<bool>("--exit-after-update") { Description = "stop once the content update has come to an end; the exit code tells how" };
        var updateTimeout = new Option<int?>("--update-timeout")
        {
            Description = "with --exit-after-update: seconds without any progress before the player gives up (default 120)",
            CustomParser = r => Count(r, "--update-timeout", "seconds", min: 1),
        };
        var screenshot = new Option<string?>("--screenshot") { Description = "save a PNG of the screen here (needs the window)" };
        var screenshotFrame = new Option<int?>("--screenshot-frame")
        {
            Description = "the frame after which the screenshot is saved (default 10)",
            CustomParser = r => Count(r, "--screenshot-frame", "frames", min: 1),
        };
        var screenshotDir = new Option<string?>("--screenshot-dir") { Description = "where pictures of named moments are saved (needs the window)" };
        var traceInput = new Option<bool>("--trace-input") { Description = "log every press, drag and click with the object it hit (\"ui event: ...\")" };
        var scene = new Option<string?>("--scene") { Description = "show this scene template file instead of the first scene" };
        var cdnDir = new Option<string?>("--cdn-dir") { Description = "with --package-dir: the content-network tree the embedded services serve (default: the \"cdn\" folder beside the package)" };
        var deviceProfile = new Option<string?>("--device-profile")
        {
            Description = "a JSON device profile for the simulated phone; members: channelInfo, appConfig, freeDiskSpaceMb, freeDiskSpaceText, "
                          + "uuid, keyboardHeight, explicitInstallerMissing, accountId, userName, loginRefused, payResult (README lists what each does)",
        };
        var appPackage = new Option<string?>("--app-package")
        {
            Description = "an app package the embedded services offer; the phone asks to install it only when the published content's app "
                          + "version (A.B.C of A.B.C:R:S) is newer than the installed one",
        };

        var watchScripts = new Option<string?>("--watch-scripts")
        {
            Description = "watch a script source folder (FOLDER may be left out: content/scripts of the repository); a saved script is written into the data "
                          + "folder's luabytes and reloaded in the running game, which keeps its server connection and scene",
            Arity = ArgumentArity.ZeroOrOne,
            HelpName = "FOLDER",
        };
        var console = new Option<bool>("--console")
        {
            Description = "read Lua lines from standard input and run each in the running game's script state, printing its results or error "
                          + "(in the window, F1 opens the same console)",
        };

        var tour = new Option<string?>("--tour")
        {
            Description = "play a scripted tour through the player's own input (PLAN may be left out: tours/tour.json beside the player); "
                          + "\"shot\" steps save pictures in --screenshot-dir (default out/screens); the run ends with the tour, exit code 7 when a step fails",
            Arity = ArgumentArity.ZeroOrOne,
            HelpName = "PLAN",
        };

        var smallCopies = new Option<string?>("--small-copies")
        {
            Description = "with --tour in the window: once the tour went through, a 250-pixel-wide copy of each picture its steps saved goes into this folder (the README's pictures)",
            HelpName = "DIR",
        };

        var root = new RootCommand("Marlo desktop player. " + PlayerExit.Table + ".")
        {
            device, dataDir, packageDir, services, headless, frames, exitAfterUpdate, updateTimeout, screenshot, screenshotFrame, screenshotDir, scene, traceInput,
            cdnDir, deviceProfile, appPackage, watchScripts, console, tour, smallCopies,
        };
        root.Validators.Add(command =>
        {
            if (command.GetValue(headless) && (command.GetValue(screenshot) != null || command.GetValue(screenshotDir) != null))
            {
                command.AddError("--screenshot and --screenshot-dir need the window: leave out --headless (without a display, run.sh starts one)");
            }
            if (command.GetValue(scene) != null && (command.GetResult(watchScripts) != null || command.GetValue(console)))
            {
                command.AddError("--watch-scripts and --console work on the game's scripts, which a --scene file does not run: leave out --scene");
            }
            if (command.GetResult(tour) != null && (command.GetValue(scene) != null || command.GetValue(exitAfterUpdate) || command.GetValue(console)))
            {
                command.AddError("--tour plays the game to its own end: leave out --scene, --exit-after-update and --console");
            }
            if (command.GetValue(smallCopies) != null && (command.GetResult(tour) == null || command.GetValue(headless)))
            {
                command.AddError("--small-copies copies the pictures of a --tour in the window: give --tour, leave out --headless");
            }
        });
        root.SetAction(result => Run(new PlayerOptions
        {
            Device = result.GetValue(device) switch
            {
                "ios" => DevicePlatform.IPhone,
                "desktop" => DevicePlatform.Desktop,
                _ => DevicePlatform.Android,
            },
            DataDir = result.GetValue(dataDir),
            PackageDir = result.GetValue(packageDir),
            EmbeddedServices = result.GetValue(services) == "embedded",
            Headless = result.GetValue(headless),
            Frames = result.GetValue(frames),
            ExitAfterUpdate = result.GetValue(exitAfterUpdate),
            UpdateTimeoutSeconds = result.GetValue(updateTimeout) ?? 120,
            ScreenshotPath = result.GetValue(screenshot),
            ScreenshotFrame = result.GetValue(screenshotFrame) ?? 10,
            ScreenshotFolder = result.GetValue(screenshotDir),
            ScenePath = result.GetValue(scene),
            TraceInput = result.GetValue(traceInput),
            CdnDir = result.GetValue(cdnDir),
            DeviceProfile = result.GetValue(deviceProfile),
            AppPackage = result.GetValue(appPackage),
            WatchScripts = result.GetResult(watchScripts) != null,
            ScriptsFolder = result.GetValue(watchScripts),
            Console = result.GetValue(console),
            TourPlan = result.GetResult(tour) == null ? null : result.GetValue(tour) ?? DefaultTour,
            SmallCopies = result.GetValue(smallCopies),
        }));
        StartTrace.Mark("player: options declared");
        var parsed = root.Parse(args);
        StartTrace.Mark("player: parsed");
        if (parsed.Errors.Count > 0)
        {
            // One line that names the mistake; the full option list is one --help away.
            var message = System.Text.RegularExpressions.Regex.Replace(parsed.Errors[0].Message, @"\s*\n\s*", " ");
            Console.Error.WriteLine("player: " + message + " (see --help)");
            return PlayerExit.Usage;
        }
        try
        {
            return parsed.Invoke(new InvocationConfiguration { EnableDefaultExceptionHandler = false });
        }
        catch (PlayerError e)
        {
            Console.Error.WriteLine("player: " + e.Message);
            Log.Flush();
            return e.ExitCode;
        }
    }

    /// <summary>The sample's tour, copied beside the player when it is built.</summary>
    public static string DefaultTour => Path.Combine(AppContext.BaseDirectory, "tours", "tour.json");

    /// <summary>The consoles and the script watch the options ask for, on the entry object; the window's console, if any.</summary>
    private static WindowConsole? AddEditLoop(PlayerOptions options, bool hasWindow)
    {
        var entry = SceneObject.Find(FirstScene.EntryObjectName);
        if (entry == null)
        {
            return null;
        }
        if (options.WatchScripts)
        {
            entry.AddComponent<ScriptWatch>().Watch(options.ScriptsFolder!);
        }
        if (!hasWindow && !options.Console)
        {
            return null;
        }
        var lua = entry.AddComponent<Marlo.Core.LuaConsole>();
        if (options.Console)
        {
            TerminalConsole.Start(lua, Console.In, Console.Out);
            Log.Info("player: the console reads Lua lines from standard input");
        }
        else
        {
            lua.onOutput = answer => Log.Info("console: " + answer);
        }
        if (!hasWindow)
        {
            return null;
        }
        var window = entry.AddComponent<WindowConsole>();
        window.Console = lua;
        return window;
    }

    /// <summary>How long the start took, once the first frame is done: the figure a start-up benchmark reads.</summary>
    private static void LogFirstFrame(int frame)
    {
        if (frame == 0)
        {
            StartTrace.Mark("player: first frame done");
            StartTrace.Print();
            var started = System.Diagnostics.Process.GetCurrentProcess().StartTime;
            Log.Info($"player: first frame done {(DateTime.Now - started).TotalMilliseconds:F0} ms after the process started");
        }
    }

    /// <summary>Plays the tour's next steps after a frame; the exit code once it has come to an end, else null.</summary>
    private static int? TourEnd(TourRunner? tour, World world)
    {
        if (tour == null)
        {
            return null;
        }
        tour.Tick(world);
        return !tour.IsFinished ? null : tour.Succeeded ? PlayerExit.Ok : PlayerExit.TourFailed;
    }

    private static void WriteSmallCopies(IEnumerable<string> pictures, string folder)
    {
        foreach (var picture in pictures.Distinct())
        {
            PictureCopies.WriteSmall(picture, Path.Combine(folder, Path.GetFileName(picture)), 250);
        }
    }

    /// <summary>The bundles the game holds and how often, in name order: "name×uses, ...".</summary>
    internal static string BundleUses() =>
        string.Join(", ", Marlo.Resource.ResourceManager.Instance.GetLoaders().Where(l => l.intRefCount != 0)
            .OrderBy(l => l.strBundleName, StringComparer.Ordinal).Select(l => $"{l.strBundleName}×{l.intRefCount}"));

    /// <summary>Where a tour's pictures go: --screenshot-dir, else out/screens of the repository (or the working folder).</summary>
    private static string TourPictures(PlayerOptions options) =>
        Path.GetFullPath(options.ScreenshotFolder ?? Path.Combine(PlayerFolders.RepositoryRoot() ?? Directory.GetCurrentDirectory(), "out", "screens"));

    /// <summary>A whole number of at least <paramref name="min"/>, or an error that says what was given.</summary>
    private static int? Count(System.CommandLine.Parsing.ArgumentResult result, string option, string unit, int min = 0)
    {
        var text = result.Tokens.Count > 0 ? result.Tokens[0].Value : string.Empty;
        if (int.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var value) && value >= min)
        {
            return value;
        }
        result.AddError($"{option} takes a whole number of {unit} ({min} or more), not '{text}'");
        return null;
    }

    /// <summary>The player as the options ask; <paramref name="watchTour"/> sees the tour before its first frame (tests).</summary>
    internal static int Run(PlayerOptions options, Action<TourRunner, PlayerSession?>? watchTour = null)
    {
        var dataDir = Path.GetFullPath(options.DataDir ?? PlayerFolders.DefaultData);
        if (options.WatchScripts)
        {
            options = options with { ScriptsFolder = ScriptFolder(options.ScriptsFolder, options.PackageDir) };
        }
        if (DataFolderProblem(dataDir) is { } problem)
        {
            Console.Error.WriteLine($"player: the data folder {dataDir} cannot be used: {problem}");
            return PlayerExit.DataFolderUnusable;
        }
        StartTrace.Mark("player: data folder checked");
        Log.ConfigureFile(Path.Combine(dataDir, "player.log"));
        // The logging library's start (sinks, templates: tens of milliseconds on a cold process) is made on a
        // worker while the settings are read; the first line waits for it only if it is not done by then.
        _ = Task.Run(Log.Prepare);
        StartTrace.Mark("player: log file");
        var plan = options.TourPlan != null ? TourPlan.Load(options.TourPlan) : null;
        DesktopWindow? window = null;
        if (!options.Headless)
        {
            if (DisplayCheck.Problem() is { } noDisplay)
            {
                Console.Error.WriteLine(noDisplay);
                return PlayerExit.NoDisplay;
            }
            window = DesktopWindow.Open(new WindowOptions
            {
                ScreenshotPath = options.ScreenshotPath,
                ScreenshotFrame = options.ScreenshotFrame,
                ScreenshotFolder = options.ScreenshotFolder,
            });
            if (window == null)
            {
                return PlayerExit.NoDisplay;
            }
        }
        using (window)
        {
            return Run(options, window, dataDir, plan, watchTour);
        }
    }

    /// <summary>The script source folder to watch: the one given, else (for the sample build) the repository's content/scripts.</summary>
    private static string ScriptFolder(string? given, string? packageDir)
    {
        if (given == null && packageDir != null)
        {
            // The sample's scripts written over another game's would replace its own.
            throw new PlayerError(PlayerExit.Usage, "--watch-scripts with --package-dir: name the script folder that package was built from");
        }
        if (given != null)
        {
            var folder = Path.GetFullPath(given);
            return Directory.Exists(folder) ? folder : throw new PlayerError(PlayerExit.Usage, "--watch-scripts: no script folder at " + folder);
        }
        var root = PlayerFolders.RepositoryRoot()
            ?? throw new PlayerError(PlayerExit.Usage, "--watch-scripts: the sample's content/scripts is not above the working folder or the player; give the folder");
        return Path.Combine(root, "content", "scripts");
    }

    /// <summary>Null when the folder exists (or can be made) and takes a file; else why not.</summary>
    private static string? DataFolderProblem(string dataDir)
    {
        try
        {
            Directory.CreateDirectory(dataDir);
            var probe = Path.Combine(dataDir, ".player-probe-" + Environment.ProcessId);
            File.WriteAllBytes(probe, [1]);
            File.Delete(probe);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return e.Message;
        }
    }

    private static int Run(PlayerOptions options, DesktopWindow? window, string dataDir, TourPlan? plan, Action<TourRunner, PlayerSession?>? watchTour)
    {
        // A scene file is only shown; the first scene runs the game with its content and services.
        // Only a tour that releases them has the embedded network hold its downloads (the update's picture).
        var downloads = plan is { HoldsDownloads: true } && options.EmbeddedServices && options.ScenePath == null ? new DownloadHold() : null;
        using var session = options.ScenePath == null ? PlayerSession.Open(options, downloads) : null;
        StartTrace.Mark("player: session open");
        using var stop = new StopSignals();
        StartTrace.Mark("player: signals");
        var world = new World();
        world.MakeCurrent();
        StartTrace.Mark("player: world made");
        try
        {
            return Play(options, window, dataDir, plan, watchTour, session, downloads, stop, world);
        }
        finally
        {
            // A shut-down world left current would take the settings the next run installs (tests run the
            // player more than once in a process), and its host's services are gone.
            world.Shutdown();
            world.Release();
        }
    }

    private static int Play(PlayerOptions options, DesktopWindow? window, string dataDir, TourPlan? plan, Action<TourRunner, PlayerSession?>? watchTour,
        PlayerSession? session, DownloadHold? downloads, StopSignals stop, World world)
    {
        Marlo.Engine.Ui.UiEventCamera.TraceAll = options.TraceInput;
        world.App.Platform = options.Device;
        world.App.PersistentDataPath = dataDir;
        if (session != null)
        {
            session.Attach(world);
            StartTrace.Mark("player: session attached");
        }
        else if (options.PackageDir != null)
        {
            world.App.PackagedDataPath = Path.GetFullPath(options.PackageDir);
        }
        using var audio = window != null ? DesktopAudio.Open() : null;
        if (audio != null)
        {
            world.Audio = audio;
        }
        window?.Attach(world);
        // A tour runs on a clock that moves one frame's time per frame, so what it plays lands on the same
        // game time every run; the frames are still paced, so real peers get real time to answer.
        var frameTime = TimeSpan.FromSeconds(1.0 / 60);
        var manualClock = plan != null ? new ManualClock() : null;
        var loop = new GameLoop(world, (IClock?)manualClock ?? new RealClock()) { Renderer = window };
        // The tour's input takes the place of the window's mouse and keyboard: the event camera sees it as theirs.
        var feed = plan != null ? new InputFeed() : null;
        if (window != null)
        {
            window.ScriptedInput = feed;
        }
        using var tour = plan != null
            ? new TourRunner(plan, feed!, TourPictures(options)) { BundleUses = session != null ? BundleUses : null, Downloads = downloads }
            : null;
        StartTrace.Mark("player: world");
        if (!FirstScene.Build(options, session?.ListServerUrl))
        {
            world.Shutdown();
            return PlayerExit.Usage;
        }
        Log.Info($"player: {options.Device}, data folder {dataDir}, {(window == null ? "headless" : $"window {window.Width}x{window.Height}")}");
        // A screenshot run ends once the picture is taken, unless a frame count says otherwise.
        var frameLimit = options.Frames
            ?? (options.ExitAfterUpdate || tour != null ? int.MaxValue : options.Headless ? 600 : options.ScreenshotPath != null ? options.ScreenshotFrame : int.MaxValue);
        StartTrace.Mark("player: scene built");
        session?.AfterSceneBuilt();
        var console = session != null ? AddEditLoop(options, window != null) : null;
        int? exitCode = null;
        if (tour != null)
        {
            watchTour?.Invoke(tour, session);
            Log.Info($"player: tour {options.TourPlan}, {plan!.Steps.Count} steps");
        }
        var watch = System.Diagnostics.Stopwatch.StartNew();
        for (var frame = 0; frame < frameLimit && !world.App.QuitRequested; frame++)
        {
            if (stop.Received is { } signal)
            {
                Log.Warning($"player: stopping on {signal}; an update in progress resumes at the next start");
                exitCode = signal == "SIGTERM" ? PlayerExit.Terminated : PlayerExit.Interrupted;
                break;
            }
            if (window != null)
            {
                if (window.ShouldClose)
                {
                    break;
                }
                window.BeginFrame(world);
                console?.TakeInput(world.Input);
                manualClock?.Advance(frameTime.TotalSeconds);
                loop.RunFrame();
                window.EndFrame(world);
                LogFirstFrame(frame);
                if ((exitCode = session?.ExitCode() ?? TourEnd(tour, world)) != null)
                {
                    break;
                }
                continue;
            }
            feed?.Apply(world.Input);
            manualClock?.Advance(frameTime.TotalSeconds);
            loop.RunFrame();
            world.Input.EndFrame();
            LogFirstFrame(frame);
            if ((exitCode = session?.ExitCode() ?? TourEnd(tour, world)) != null)
            {
                break;
            }
            // Pace the headless loop like a 60 Hz display so timers and downloads behave as on a device.
            var due = frameTime * (frame + 1);
            var wait = due - watch.Elapsed;
            if (wait > TimeSpan.Zero)
            {
                Thread.Sleep(wait);
            }
        }
        if (tour is { IsFinished: false })
        {
            // Stopped before the tour's end (a frame count, the window closed, a signal): not a tour that went through.
            Log.Error($"tour: stopped at frame {tour.Frame} during step {tour.Current}");
            exitCode ??= PlayerExit.TourFailed;
        }
        world.Shutdown();
        Log.Info($"player: stopped after {world.Time.FrameCount} frames");
        Log.Flush();
        if (tour is { Succeeded: true } && window != null && options.SmallCopies != null)
        {
            WriteSmallCopies(tour.Pictures, options.SmallCopies);
        }
        if (exitCode is { } code)
        {
            return code;
        }
        return options.ScreenshotPath != null && window != null && window.Saved.Count == 0 ? PlayerExit.Usage : PlayerExit.Ok;
    }
}
