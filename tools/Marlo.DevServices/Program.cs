/*
 * Runs the sample game server and the HTTP development services in one process until a signal
 * stops them. Main parses the options and passes them to Serve, which checks them, starts the game
 * server, then the services that are given its address, and blocks. The argument and settings
 * checks come before the first listener opens, so a wrong argument leaves no server to shut down.
 * Failures handled here become one line on standard error and exit code 1; a stop by signal
 * returns 0.
 */
using System.CommandLine;
using System.Runtime.InteropServices;
using Marlo.Content;
using Marlo.Core;
using Marlo.Engine;

namespace Marlo.DevServices;

public static class Program
{
    public static int Main(string[] args)
    {
        // What goes wrong is said in one line of our own; the engine's log would add its own copy with a stack.
        Log.ConfigureConsole(false);
        // The default paths are relative, so they resolve against the directory the command is run
        // from; the messages about a missing path print it in full.
        var cdn = new Option<string>("--cdn") { Description = "the published content-network tree to serve under /cdn/", DefaultValueFactory = _ => "out/cdn" };
        var cdnUrl = new Option<string?>("--cdn-url") { Description = "an outside content network (nginx, object storage, any CDN) serving the published tree at this http:// URL; the directory names it and no content is served here" };
        var settings = new Option<string>("--settings") { Description = "the package's marlo.settings.json (for the list-server key)", DefaultValueFactory = _ => "out/package/marlo.settings.json" };
        var port = new Option<int>("--port") { Description = "port to listen on, 1 to 65535 (0: any free port)", DefaultValueFactory = _ => 18080 };
        var appPackage = new Option<string?>("--app-package") { Description = "an app package to offer" };
        var whiteList = new Option<string[]>("--white-list") { Description = "device identifiers on the test white list", AllowMultipleArgumentsPerToken = true };
        var quiet = new Option<bool>("--quiet") { Description = "no line per request" };
        var serve = new Command("serve", "serve the development services on loopback until stopped (Ctrl-C or SIGTERM)") { cdn, cdnUrl, settings, port, appPackage, whiteList, quiet };
        serve.SetAction(result =>
        {
            // --cdn has a default, so its value alone can't tell whether it was typed; Implicit is
            // false only when it was. The default together with --cdn-url is therefore accepted.
            if (result.GetValue(cdnUrl) != null && result.GetResult(cdn) is { Implicit: false })
            {
                return Fail("give --cdn (a tree served here) or --cdn-url (a tree served elsewhere), not both");
            }
            return Serve(new ServeArgs(result.GetValue(cdn)!, result.GetValue(cdnUrl), result.GetValue(settings)!, result.GetValue(port),
                result.GetValue(appPackage), result.GetValue(whiteList) ?? Array.Empty<string>(), result.GetValue(quiet)));
        });
        var root = new RootCommand("Marlo development services") { serve };
        // Parse errors are reported here, joined into one line, so Invoke runs only for a command
        // line that parsed and passes on the action's exit code.
        var parsed = root.Parse(args);
        if (parsed.Errors.Count > 0)
        {
            return Fail(string.Join("; ", parsed.Errors.Select(e => e.Message)) + " (see --help)");
        }
        return parsed.Invoke();
    }

    private sealed record ServeArgs(string Cdn, string? CdnUrl, string Settings, int Port, string? AppPackage, string[] WhiteList, bool Quiet);

    private static int Fail(string message)
    {
        Console.Error.WriteLine("error: " + message);
        return 1;
    }

    /// <summary>The settings, or null with the reason the loader logged (its log does not reach the console here).</summary>
    private static ClientSettings? LoadSettings(string path, out string? why) => LoggedErrors.Capture(() => ClientSettings.Load(path), out why);

    private static int Serve(ServeArgs args)
    {
        if (args.Port is < 0 or > 65535)
        {
            return Fail($"--port {args.Port} is not a port: give 1 to 65535, or 0 for any free port");
        }
        // Stays null when the tree is served from the local directory. With --cdn-url that
        // directory isn't checked, since its default need not exist then.
        Uri? external = null;
        if (args.CdnUrl != null)
        {
            if (!Uri.TryCreate(args.CdnUrl, UriKind.Absolute, out external))
            {
                return Fail($"--cdn-url {args.CdnUrl} is not an absolute URL");
            }
            try
            {
                DevServices.CheckExternalCdn(external);
            }
            catch (ArgumentException e)
            {
                return Fail(e.Message);
            }
        }
        else if (!Directory.Exists(args.Cdn))
        {
            return Fail($"the content-network tree {Path.GetFullPath(args.Cdn)} does not exist (build one with Marlo.Content build, or give --cdn)");
        }
        if (args.AppPackage != null && !File.Exists(args.AppPackage))
        {
            return Fail($"the app package {Path.GetFullPath(args.AppPackage)} does not exist");
        }
        var settings = LoadSettings(args.Settings, out var why);
        if (settings == null)
        {
            // The file is looked for only after loading failed, to tell a missing file from one
            // that was found but rejected.
            return Fail(File.Exists(args.Settings)
                ? $"the settings file {Path.GetFullPath(args.Settings)} cannot be used: {why}"
                : $"the settings file {Path.GetFullPath(args.Settings)} does not exist (the content build writes it into the package folder)");
        }

        // Signals are taken before anything listens, so a stop that arrives during start-up is not lost.
        using var stop = new ManualResetEventSlim();
        // Keeps the first signal: after Ctrl-C followed by SIGTERM the last line still says
        // SIGINT. It is set before the event, so the waiting thread sees it.
        string? stoppedBy = null;
        void Stop(PosixSignalContext context)
        {
            // Suppresses the default of ending the process, so that the code after the wait can
            // run and dispose both servers.
            context.Cancel = true;
            stoppedBy ??= context.Signal.ToString();
            stop.Set();
        }
        using var onTerm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
        using var onInt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);

        GameServer game;
        try
        {
            // Started first because the services need its address, whose port the system picks.
            // GetResult rethrows the SocketException itself; Wait would wrap it in an
            // AggregateException and the catch would miss it.
            game = GameServer.StartAsync().GetAwaiter().GetResult();
        }
        catch (System.Net.Sockets.SocketException e)
        {
            return Fail("the sample game server cannot listen on loopback: " + e.Message);
        }
        DevServices services;
        try
        {
            services = DevServices.StartAsync(new DevServicesOptions
            {
                GameServer = game.Address,
                CdnRoot = args.Cdn,
                ExternalCdn = external,
                PostKey = settings.strHttpPostKey,
                Port = args.Port,
                AppPackagePath = args.AppPackage,
                WhiteList = args.WhiteList,
                RequestLog = args.Quiet ? null : Console.Out.WriteLine,
            }).GetAwaiter().GetResult();
        }
        catch (IOException e)
        {
            // The game server is already listening at this point and has to be shut down before
            // the failure is returned.
            game.DisposeAsync().AsTask().GetAwaiter().GetResult();
            // Kestrel reports a taken port as an IOException whose inner exception is the socket's.
            var inUse = e.InnerException is System.Net.Sockets.SocketException { SocketErrorCode: System.Net.Sockets.SocketError.AddressAlreadyInUse }
                        || e.Message.Contains("address already in use", StringComparison.OrdinalIgnoreCase);
            return Fail(inUse
                ? $"port {args.Port} on 127.0.0.1 is in use by another program: stop it or give another --port (0 picks a free one)"
                : $"cannot listen on 127.0.0.1:{args.Port}: {e.Message}");
        }
        // Printed only once both servers have started, so the addresses can be used as soon as
        // they appear. The game server's port is chosen at start, so it can't be known earlier.
        Console.WriteLine($"list server   {services.ListServerUrl}");
        Console.WriteLine($"white list    {services.WhiteListUrl}");
        Console.WriteLine($"directory     {services.DirectoryUrl}");
        Console.WriteLine($"content       {services.CdnUrl}{(external != null ? " (outside; not served here)" : string.Empty)}");
        Console.WriteLine($"error reports {services.ReportUrl}");
        Console.WriteLine($"game server   {game.Address}");
        if (services.AppPackageUrl != null)
        {
            Console.WriteLine($"app package   {services.AppPackageUrl}");
        }
        Console.WriteLine("serving; Ctrl-C or SIGTERM stops");
        // Blocks the main thread while other threads serve the requests. If a signal came during
        // start-up, the event is already set and the wait returns at once.
        stop.Wait();
        // Reverse order of the start: the services that were given the game server's address go
        // down before the game server does.
        services.DisposeAsync().AsTask().GetAwaiter().GetResult();
        game.DisposeAsync().AsTask().GetAwaiter().GetResult();
        Console.WriteLine($"stopped ({stoppedBy})");
        return 0;
    }
}
