using System.CommandLine;
using Marlo.Core;

namespace Marlo.DevServices;

public static class Program
{
    public static int Main(string[] args)
    {
        var cdn = new Option<string>("--cdn") { Description = "the published content-network tree", DefaultValueFactory = _ => "out/cdn" };
        var settings = new Option<string>("--settings") { Description = "the package's marlo.settings.json (for the list-server key)", DefaultValueFactory = _ => "out/package/marlo.settings.json" };
        var port = new Option<int>("--port") { Description = "port to listen on (0: any free port)", DefaultValueFactory = _ => 18080 };
        var appPackage = new Option<string?>("--app-package") { Description = "an app package to offer" };
        var whiteList = new Option<string[]>("--white-list") { Description = "device identifiers on the test white list", AllowMultipleArgumentsPerToken = true };
        var serve = new Command("serve", "serve the development services on loopback until stopped") { cdn, settings, port, appPackage, whiteList };
        serve.SetAction(result => Serve(result.GetValue(cdn)!, result.GetValue(settings)!, result.GetValue(port), result.GetValue(appPackage), result.GetValue(whiteList) ?? Array.Empty<string>()));
        var root = new RootCommand("Marlo development services") { serve };
        return root.Parse(args).Invoke();
    }

    private static int Serve(string cdn, string settingsPath, int port, string? appPackage, string[] whiteList)
    {
        var settings = ClientSettings.Load(settingsPath);
        if (settings == null)
        {
            Console.Error.WriteLine("cannot read the settings file " + settingsPath);
            return 1;
        }
        var game = GameServer.StartAsync().GetAwaiter().GetResult();
        var services = DevServices.StartAsync(new DevServicesOptions
        {
            GameServer = game.Address,
            CdnRoot = cdn,
            PostKey = settings.strHttpPostKey,
            Port = port,
            AppPackagePath = appPackage,
            WhiteList = whiteList,
        }).GetAwaiter().GetResult();
        Console.WriteLine($"list server   {services.ListServerUrl}");
        Console.WriteLine($"white list    {services.WhiteListUrl}");
        Console.WriteLine($"directory     {services.DirectoryUrl}");
        Console.WriteLine($"content       {services.CdnUrl}");
        Console.WriteLine($"error reports {services.ReportUrl}");
        Console.WriteLine($"game server   {game.Address}");
        if (services.AppPackageUrl != null)
        {
            Console.WriteLine($"app package   {services.AppPackageUrl}");
        }
        using var stop = new ManualResetEventSlim();
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            stop.Set();
        };
        stop.Wait();
        services.DisposeAsync().AsTask().GetAwaiter().GetResult();
        game.DisposeAsync().AsTask().GetAwaiter().GetResult();
        return 0;
    }
}
