/*
 * Runs the builder, the serving process and the player as separate programs, with nginx in front
 * of the published tree, and checks an update from version 1.0.0:2:2 to 1.0.0:3:3. Two builds
 * share one content tree but write separate packages; the player gets the older package and must
 * find the newer version through the list server. The serving process has to start before the
 * package settings are rewritten, and the player runs after that. The second test needs no nginx:
 * it points the serving process at a closed port and expects a 502.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Marlo.Tests.Support;

namespace Marlo.DevServices.Tests;

/// <summary>
/// The published tree on an outside content network: nginx serves it, the services answer only the list
/// server, the white list and the directory, and the player updates a phone from one version to the next.
/// Every part is the built executable.
/// </summary>
public sealed partial class ExternalCdnTests : IDisposable
{
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    /// <summary>
    /// Matches the serving process's line per request. In "GET /directory?type=android 200 57 B 3
    /// ms", group 2 is "/directory?type=android"; start-up lines do not match and are filtered out.
    /// </summary>
    [GeneratedRegex(@"^(GET|HEAD|POST) (\S+) (\d{3}) (\d+) B (\d+) ms$")]
    private static partial Regex RequestLine();

    [NginxFact]
    public void The_player_updates_from_nginx_while_the_services_answer_only_list_white_list_and_directory()
    {
        var source = _temp["src"];
        CopyFolder(Repo.Content, source);
        // The first build gives the player its starting package at 1.0.0:2:2.
        Content("build", "--source", source, "--package", _temp["package"], "--cdn", _temp["cdn"], "--key", _temp["keys/signing.pem"],
            "--version", "1.0.0:2:2", "--list-server", "http://127.0.0.1:1/list.php");
        // Both edits change a file's bytes without changing what it means: a Lua comment and a
        // newline after the JSON. The next build then has a changed script and a changed bundle
        // for the player to fetch.
        File.AppendAllText(Path.Combine(source, "scripts/Main.lua"), "\n-- the next version\n");
        File.AppendAllText(Path.Combine(source, "data/gamedata.json"), "\n");
        // Same content tree and signing key as before, but another package folder, so the package
        // the player starts from stays at the old version while the tree gains 1.0.0:3:3.
        Content("build", "--source", source, "--package", _temp["package-next"], "--cdn", _temp["cdn"], "--key", _temp["keys/signing.pem"],
            "--version", "1.0.0:3:3");

        using var nginx = Nginx.TryStart(_temp["cdn"], out var why);
        Assert.True(nginx != null, why);
        // Port 0 lets the system choose, so the real list server address is known only from the
        // process's output.
        using var serve = new ServeProcess("--cdn-url", new Uri(nginx!.BaseUri, "cdn/").ToString(), "--settings", _temp["package/marlo.settings.json"], "--port", "0");
        var listServer = serve.Url("list server");
        serve.WaitFor(l => l.StartsWith("serving", StringComparison.Ordinal));
        // Must come after the list server address is known and before the player starts with this
        // package.
        PointPackageAt(_temp["package"], listServer);

        var player = RunPlayer(_temp["package"], _temp["data"]);
        Assert.True(player.ExitCode == 0, player.Output);

        Assert.Equal("1.0.0:3:3", File.ReadAllText(_temp["data/version.txt"]));
        // The script is compared byte for byte with the edited source, which shows that the new
        // version arrived and not the one in the package.
        Assert.Equal(File.ReadAllBytes(Path.Combine(source, "scripts/Main.lua")), File.ReadAllBytes(_temp["data/luabytes/Main"]));
        Assert.True(File.Exists(_temp["data/data/gamedata"]), "the changed bundle was not downloaded");
        var inspect = Tool.Run("dotnet", [Path.Combine(AppContext.BaseDirectory, "Marlo.Content.dll"), "inspect", "--data", _temp["data"]]);
        Assert.True(inspect.ExitCode == 0, inspect.StdOut + inspect.StdErr);

        // The content came from nginx; the services saw the three discovery requests and nothing else.
        var access = WaitForAccessLog(nginx, "/cdn/v/1.0.0_3_3/Android/luabytes/Main?", "/cdn/v/1.0.0_3_3/Android/data/gamedata?", "/cdn/v/1.0.0_3_3/Android/assetlist?");
        Assert.Contains("/cdn/version.txt?", access);
        // The process is stopped before its lines are examined, so requests still being logged are
        // not missed; a clean stop on SIGTERM means exit code 0.
        serve.Signal(ServeProcess.SigTerm);
        Assert.Equal(0, serve.WaitForExit());
        var served = serve.Lines.Select(l => RequestLine().Match(l)).Where(m => m.Success).Select(m => m.Groups[2].Value).ToList();
        Assert.Contains(served, p => p == "/list.php");
        Assert.Contains(served, p => p.StartsWith("/whitelist?", StringComparison.Ordinal));
        Assert.Contains(served, p => p.StartsWith("/directory?", StringComparison.Ordinal));
        // Rules out content requests: a path such as /cdn/version.txt in this list would mean that
        // the services were asked for files nginx should serve.
        Assert.All(served, p => Assert.Matches("^/(list\\.php|whitelist|directory)", p));
    }

    [Fact]
    public async Task A_directory_request_while_the_outside_network_is_down_is_a_bad_gateway_not_a_wrong_domain()
    {
        // The post key is the only setting this run supplies.
        File.WriteAllText(_temp["settings.json"], new JsonObject { ["httpPostKey"] = "0123456789abcdefghijABCDEFGHIJ#$" }.ToJsonString());
        // A port nobody listens on: taken and released at once, so the connection is refused.
        var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        // Read before Stop, because the listener reports the chosen port only while it is active.
        var dead = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        using var serve = new ServeProcess("--cdn-url", $"http://127.0.0.1:{dead}/cdn/", "--settings", _temp["settings.json"], "--port", "0");
        var directory = serve.Url("directory");
        using var http = new HttpClient();
        using var answer = await http.GetAsync(directory + "?type=android");
        Assert.Equal(System.Net.HttpStatusCode.BadGateway, answer.StatusCode);
        // The body must state the cause, so the failure cannot be mistaken for a valid directory
        // with an empty domain.
        Assert.Contains("no readable current version", await answer.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// Runs the builder and fails the test on a nonzero exit code, showing both output streams as
    /// the reason.
    /// </summary>
    private static void Content(params string[] args)
    {
        var output = Tool.Run("dotnet", new[] { Path.Combine(AppContext.BaseDirectory, "Marlo.Content.dll") }.Concat(args));
        Assert.True(output.ExitCode == 0, output.StdOut + output.StdErr);
    }

    /// <summary>The package settings name the list server the services listen on (known once they have started).</summary>
    private static void PointPackageAt(string package, string listServer)
    {
        var path = Path.Combine(package, "marlo.settings.json");
        var settings = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
        // Both addresses are set to the same server, so the player reaches it whichever one it
        // picks; the other settings stay as they were built.
        settings["listServerLan"] = listServer;
        settings["listServerWan"] = listServer;
        File.WriteAllText(path, settings.ToJsonString());
    }

    /// <summary>
    /// Runs the player without a window until its update is done and returns the exit code with
    /// stdout followed by stderr. It throws when the player takes longer than three minutes.
    /// </summary>
    private static (int ExitCode, string Output) RunPlayer(string package, string data)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[]
                 {
                     Path.Combine(AppContext.BaseDirectory, "Marlo.Player.dll"), "--device", "android", "--services", "none",
                     "--headless", "--exit-after-update", "--data-dir", data, "--package-dir", package,
                 })
        {
            info.ArgumentList.Add(a);
        }
        using var process = Process.Start(info)!;
        // Both pipes are read while the process runs. If reading waited for the exit, a full pipe
        // would block the player and it would never end.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(3)))
        {
            // Killing the whole tree closes the pipes; without that, reading stdout.Result for the
            // message could wait forever.
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("the player did not exit: " + stdout.Result);
        }
        return (process.ExitCode, stdout.Result + stderr.Result);
    }

    // nginx writes a request's line once it has sent the answer: wait for the lines rather than assume them.
    private static string WaitForAccessLog(Nginx nginx, params string[] fragments)
    {
        // Reads the log again every 20 ms until one reading holds all the fragments, and returns
        // that reading. After thirty seconds it fails and names the fragments still missing.
        var watch = Stopwatch.StartNew();
        while (true)
        {
            var log = nginx.AccessLog;
            if (fragments.All(f => log.Contains(f, StringComparison.Ordinal)))
            {
                return log;
            }
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(30), "nginx did not serve " + string.Join(", ", fragments.Where(f => !log.Contains(f, StringComparison.Ordinal))) + "; log: " + log);
            Thread.Sleep(20);
        }
    }

    /// <summary>
    /// Rebuilds the folder structure below the target file by file. File.Copy does not overwrite
    /// here, so the target must not already hold the same files. Empty folders are not copied.
    /// </summary>
    private static void CopyFolder(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
