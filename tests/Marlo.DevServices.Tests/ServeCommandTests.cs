/*
 * Runs the built serve command as a child process and checks what a user sees of it: exit code,
 * output lines and answers to real HTTP requests. The constructor lays out a small content tree
 * and two settings files in a temporary folder, and the tests pass their paths as arguments. xUnit
 * makes a new instance for each test case, so no case sees another's folder or client. Tests that
 * send requests first read the start-up lines in printed order, and they check the collected
 * output after WaitForExit has drained it.
 */
using System.Net;
using System.Net.Sockets;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Marlo.Tests.Support;

namespace Marlo.DevServices.Tests;

/// <summary>The built "serve" command as a user runs it: its start-up faults, its request log and its stop.</summary>
public sealed partial class ServeCommandTests : IDisposable
{
    /// <summary>
    /// Exactly 32 ASCII characters, the length the command demands of httpPostKey; a shorter or
    /// longer value would turn each good start into a settings fault.
    /// </summary>
    private const string PostKey = "0123456789abcdefghijABCDEFGHIJ#$";
    private readonly TempFolder _temp = new();
    private readonly HttpClient _http = new();

    public ServeCommandTests()
    {
        // The folder name is the version with its colons turned into underscores: 1.2.3:4:5 lives
        // under v/1.2.3_4_5.
        Directory.CreateDirectory(_temp["cdn/v/1.2.3_4_5/Android"]);
        File.WriteAllText(_temp["cdn/version.txt"], "1.2.3:4:5");
        File.WriteAllText(_temp["cdn/v/1.2.3_4_5/Android/version.txt"], "1.2.3:4:5");
        File.WriteAllText(_temp["settings.json"], new JsonObject { ["httpPostKey"] = PostKey }.ToJsonString());
        // Well-formed JSON whose key has 5 characters instead of 32, so the key check fails and
        // not the parsing.
        File.WriteAllText(_temp["bad-settings.json"], new JsonObject { ["httpPostKey"] = "short" }.ToJsonString());
    }

    public void Dispose()
    {
        _http.Dispose();
        _temp.Dispose();
    }

    /// <summary>
    /// The groups are method, path with query, status, body bytes and milliseconds. Both ends are
    /// anchored, so start-up and stop lines do not match; "GET /cdn/v/none 404 0 B 3 ms" does.
    /// </summary>
    [GeneratedRegex(@"^(GET|HEAD|POST) (\S+) (\d{3}) (\d+) B (\d+) ms$")]
    private static partial Regex RequestLine();

    /// <summary>
    /// The first value selects an arm of the switch in the test below and the second is a fragment
    /// of the expected message. A new row needs its own arm, or the test throws ArgumentException.
    /// </summary>
    public static TheoryData<string, string> StartFaults => new()
    {
        { "missing tree", "does not exist" },
        { "port in use", "is in use" },
        { "port too large", "is not a port" },
        { "negative port", "is not a port" },
        { "port not a number", "--port" },
        { "missing settings", "does not exist" },
        { "settings with a bad key", "httpPostKey must be 32 ASCII characters" },
        { "missing app package", "does not exist" },
        { "tree and outside network", "not both" },
        { "https outside network", "http://" },
        { "relative outside network", "not an absolute URL" },
        { "unknown option", "--bogus" },
    };

    [Theory]
    [MemberData(nameof(StartFaults))]
    public void A_fault_at_start_is_one_line_on_stderr_and_exit_1(string fault, string message)
    {
        // Holds a loopback port for the whole test, so that the "port in use" case meets a port
        // that is really taken. Port 0 lets the system choose it.
        using var taken = new TcpListener(IPAddress.Loopback, 0);
        taken.Start();
        var takenPort = ((IPEndPoint)taken.LocalEndpoint).Port.ToString();
        // Arms with "--port 0" let the system pick a free port, so a clash with another server
        // cannot be mistaken for the fault under test.
        string[] args = fault switch
        {
            "missing tree" => ["--cdn", _temp["nowhere"], "--settings", _temp["settings.json"], "--port", "0"],
            "port in use" => ["--cdn", _temp["cdn"], "--settings", _temp["settings.json"], "--port", takenPort],
            "port too large" => ["--cdn", _temp["cdn"], "--settings", _temp["settings.json"], "--port", "70000"],
            "negative port" => ["--cdn", _temp["cdn"], "--settings", _temp["settings.json"], "--port", "-1"],
            "port not a number" => ["--cdn", _temp["cdn"], "--settings", _temp["settings.json"], "--port", "abc"],
            "missing settings" => ["--cdn", _temp["cdn"], "--settings", _temp["none.json"], "--port", "0"],
            "settings with a bad key" => ["--cdn", _temp["cdn"], "--settings", _temp["bad-settings.json"], "--port", "0"],
            "missing app package" => ["--cdn", _temp["cdn"], "--settings", _temp["settings.json"], "--port", "0", "--app-package", _temp["none.apk"]],
            "tree and outside network" => ["--cdn", _temp["cdn"], "--cdn-url", "http://127.0.0.1:1/cdn/", "--settings", _temp["settings.json"]],
            "https outside network" => ["--cdn-url", "https://127.0.0.1:1/cdn/", "--settings", _temp["settings.json"]],
            "relative outside network" => ["--cdn-url", "cdn/", "--settings", _temp["settings.json"]],
            "unknown option" => ["--bogus"],
            _ => throw new ArgumentException(fault),
        };
        using var serve = new ServeProcess(args);

        // This wait also drains both output streams, so StdErr and Lines are complete when they
        // are read below.
        Assert.Equal(1, serve.WaitForExit());
        var lines = serve.StdErr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // A stack trace or a second message would add lines and fail here, even with the right
        // exit code.
        var line = Assert.Single(lines);
        Assert.StartsWith("error: ", line);
        Assert.Contains(message, line);
        Assert.DoesNotContain(serve.Lines, l => l.StartsWith("serving", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(ServeProcess.SigTerm, "SIGTERM")]
    [InlineData(ServeProcess.SigInt, "SIGINT")]
    public async Task Each_request_is_logged_once_answered_and_a_signal_stops_cleanly(int signal, string name)
    {
        using var serve = new ServeProcess("--cdn", _temp["cdn"], "--settings", _temp["settings.json"], "--port", "0");
        // Url and WaitFor take lines off one queue and drop those that do not match. These three
        // waits must therefore keep the order in which the command prints directory, content and
        // serving.
        var directoryUrl = serve.Url("directory");
        var content = serve.Url("content");
        serve.WaitFor(l => l.StartsWith("serving", StringComparison.Ordinal));

        var directory = await _http.GetByteArrayAsync(directoryUrl + "?type=android");
        using (var head = await _http.SendAsync(new HttpRequestMessage(HttpMethod.Head, content + "version.txt")))
        {
            Assert.Equal(HttpStatusCode.OK, head.StatusCode);
        }
        // GetAsync returns the 404 as a response, where GetByteArrayAsync would throw.
        using (var missing = await _http.GetAsync(content + "v/none"))
        {
            Assert.Equal(HttpStatusCode.NotFound, missing.StatusCode);
        }
        var version = await _http.GetByteArrayAsync(content + "v/1.2.3_4_5/Android/version.txt?123");

        // A line is written once its answer is complete, which may be after the client has read it and sent
        // the next request: the lines are compared as a set.
        var logged = Enumerable.Range(0, 4).Select(_ => Parts(RequestLine().Match(serve.WaitFor(l => RequestLine().IsMatch(l))))).ToHashSet();
        // Sizes are compared with the bodies received, and HEAD counts 0 bytes because no body is
        // sent. A request logged twice would collapse in the set, leaving fewer than four
        // elements.
        Assert.Equal(new HashSet<(string, string, string, string)>
        {
            ("GET", "/directory?type=android", "200", directory.Length.ToString()),
            ("HEAD", "/cdn/version.txt", "200", "0"),
            ("GET", "/cdn/v/none", "404", "0"),
            ("GET", "/cdn/v/1.2.3_4_5/Android/version.txt?123", "200", version.Length.ToString()),
        }, logged);

        serve.Signal(signal);
        Assert.Equal(0, serve.WaitForExit());
        // The stop line must be the very last output, which can be judged only once the process
        // has ended and its output is closed.
        Assert.Equal($"stopped ({name})", serve.Lines[^1]);
        Assert.Equal(string.Empty, serve.StdErr);
    }

    [Fact]
    public async Task Quiet_logs_no_requests()
    {
        using var serve = new ServeProcess("--cdn", _temp["cdn"], "--settings", _temp["settings.json"], "--port", "0", "--quiet");
        var directoryUrl = serve.Url("directory");
        serve.WaitFor(l => l.StartsWith("serving", StringComparison.Ordinal));
        for (var i = 0; i < 3; i++)
        {
            // GetStringAsync throws on an error status, so passing the loop proves that three
            // requests were answered.
            await _http.GetStringAsync(directoryUrl);
        }
        serve.Signal(ServeProcess.SigTerm);
        Assert.Equal(0, serve.WaitForExit());
        // Checked after the exit, so a request line written late would still be caught.
        Assert.DoesNotContain(serve.Lines, l => RequestLine().IsMatch(l));
    }

    /// <summary>
    /// Leaves out the fifth group, the milliseconds, which differ from run to run.
    /// </summary>
    private static (string, string, string, string) Parts(Match m) => (m.Groups[1].Value, m.Groups[2].Value, m.Groups[3].Value, m.Groups[4].Value);
}
