/*
 * Starts the development services in process and calls them over HTTP as a client would, checking
 * each endpoint's answer. Most tests go through Start, which prepares a content folder with or
 * without a version file and passes fixed options, so the expected values in the assertions come
 * from there. Two tests call DevServices.Start directly, because they check what holds before the
 * services are ready and what happens when the port is taken. Services are disposed at the end of
 * each test method, before Dispose removes the folder they work over.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;
using Marlo.Core;
using Marlo.Tests.Support;

namespace Marlo.DevServices.Tests;

/// <summary>List server, white list, directory, app package and error reports, over real HTTP on loopback.</summary>
public sealed class EndpointTests : IDisposable
{
    /// <summary>
    /// Given to the services and used by the tests to encrypt requests and decrypt answers; both
    /// sides must hold the same key or the envelope does not open.
    /// </summary>
    private const string PostKey = "0123456789abcdefghijABCDEFGHIJ#$";
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so neither the folder nor the client
    /// is shared between tests.
    /// </summary>
    private readonly TempFolder _temp = new();
    private readonly HttpClient _http = new();

    public void Dispose()
    {
        _http.Dispose();
        _temp.Dispose();
    }

    /// <summary>
    /// Passing null for currentVersion leaves version.txt out, which is how a test gets a content
    /// folder with nothing published. The folder itself is created either way. The caller owns the
    /// returned services and must dispose them.
    /// </summary>
    private async Task<DevServices> Start(string? appPackage = null, string? currentVersion = "1.2.3:4:5")
    {
        Directory.CreateDirectory(_temp["cdn"]);
        if (currentVersion != null)
        {
            File.WriteAllText(_temp["cdn/version.txt"], currentVersion + "\n");
        }
        return await DevServices.StartAsync(new DevServicesOptions
        {
            CdnRoot = _temp["cdn"],
            PostKey = PostKey,
            AppPackagePath = appPackage,
            WhiteList = ["device-1", "device-2"],
            GameServer = "127.0.0.1:9000",
            NextListServerUrl = "http://example.invalid/list.php",
        });
    }

    [Fact]
    public async Task List_server_answers_the_envelope_with_ten_elements()
    {
        await using var services = await Start();
        var body = new JsonArray("android", "1.2.3:4:5", "c1", "g1", "gc1").ToJsonString();
        // The request is an encrypted JSON array of five strings sent as raw bytes; the answer
        // comes back as encrypted text and is decrypted with the same key.
        using var response = await _http.PostAsync(services.ListServerUrl, new ByteArrayContent(EngineUtils.AesEncryptB(body, PostKey)!));
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        var answer = JsonNode.Parse(EngineUtils.AesDecrypt(await response.Content.ReadAsStringAsync(), PostKey)!)!.AsArray();

        Assert.Equal(10, answer.Count);
        // Positions in the array are the contract: 0 is the directory, 1 the game server, 4 the
        // white list and 9 the next list server. Moving an element breaks a client that reads by
        // index.
        Assert.Equal(services.DirectoryUrl, (string?)answer[0]);
        Assert.Equal("127.0.0.1:9000", (string?)answer[1]);
        Assert.Equal(services.WhiteListUrl, (string?)answer[4]);
        Assert.Equal("http://example.invalid/list.php", (string?)answer[9]);
        // The services record the decrypted request text, so it equals the body as it was before
        // encryption.
        Assert.Equal([body], services.ListRequests);
    }

    [Fact]
    public async Task Services_started_without_waiting_have_their_addresses_at_once_and_answer_what_came_before_they_were_up()
    {
        Directory.CreateDirectory(_temp["cdn"]);
        await using var services = DevServices.Start(new DevServicesOptions { CdnRoot = _temp["cdn"], PostKey = PostKey, WhiteList = ["device-1"] });
        Assert.StartsWith("http://127.0.0.1:", services.WhiteListUrl);
        Assert.NotEqual(0, services.BaseUri.Port);
        // Sent before Ready is awaited: the port is already listening, so the request waits for the server.
        var early = _http.GetStringAsync(services.WhiteListUrl);
        // Both waits are bounded at sixty seconds, so services that never come up fail the test
        // instead of hanging it.
        await services.Ready.WaitAsync(TimeSpan.FromSeconds(60));
        Assert.Equal("[\"device-1\"]", await early.WaitAsync(TimeSpan.FromSeconds(60)));
    }

    [Fact]
    public async Task A_port_in_use_is_refused_at_once_as_the_server_would_refuse_it()
    {
        Directory.CreateDirectory(_temp["cdn"]);
        await using var first = await Start();
        // The exception has to come from the Start call itself, not later from Ready. Its inner
        // SocketException carries the code that tells a taken port from other I/O failures.
        var error = Assert.Throws<IOException>(() => DevServices.Start(new DevServicesOptions { CdnRoot = _temp["cdn"], PostKey = PostKey, Port = first.BaseUri.Port }));
        Assert.Equal(System.Net.Sockets.SocketError.AddressAlreadyInUse, Assert.IsType<System.Net.Sockets.SocketException>(error.InnerException).SocketErrorCode);
    }

    /// <summary>
    /// The first body is not Base64 at all; the second is well-formed Base64 and still has to be
    /// refused. Neither may leave an entry in ListRequests.
    /// </summary>
    [Theory]
    [InlineData("not base64 at all")]
    [InlineData("AAAAAAAAAAAAAAAAAAAAAA==")]
    public async Task List_server_refuses_what_is_not_its_envelope(string body)
    {
        await using var services = await Start();
        using var response = await _http.PostAsync(services.ListServerUrl, new StringContent(body));
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Empty(services.ListRequests);
    }

    [Fact]
    public async Task White_list_and_directory_answer_json()
    {
        // The version here ends in a colon, yet the directory must name the folder 1.2.3_4_5: the
        // trailing colon is dropped and the inner ones become underscores.
        await using var services = await Start(currentVersion: "1.2.3:4:5:");
        Assert.Equal(["device-1", "device-2"], JsonNode.Parse(await _http.GetStringAsync(services.WhiteListUrl + "?type=android"))!.AsArray().Select(n => (string?)n));
        var directory = JsonNode.Parse(await _http.GetStringAsync(services.DirectoryUrl + "?type=android&channel=1&test=0&ver=1.2.3:4:5"))!;
        Assert.Equal($"{services.BaseUri.Authority}/cdn/v/1.2.3_4_5", (string?)directory["cdn_domain"]);
        Assert.Equal(string.Empty, (string?)directory["pre_cdn_domain"]);
        Assert.Empty(directory["apk_url"]!.AsArray());
    }

    [Fact]
    public async Task Directory_without_a_published_version_names_no_content_host()
    {
        // With no version.txt the directory still answers successfully, but with an empty
        // cdn_domain; GetStringAsync would throw on an error status.
        await using var services = await Start(currentVersion: null);
        var directory = JsonNode.Parse(await _http.GetStringAsync(services.DirectoryUrl))!;
        Assert.Equal(string.Empty, (string?)directory["cdn_domain"]);
    }

    [Fact]
    public async Task App_package_is_offered_with_head_and_ranges_and_nothing_else_of_its_folder()
    {
        Directory.CreateDirectory(_temp["app"]);
        // The cast wraps at 256, so the bytes run 0 to 255 over and over for 5000 bytes.
        var package = Enumerable.Range(0, 5000).Select(i => (byte)i).ToArray();
        File.WriteAllBytes(_temp["app/game.apk"], package);
        File.WriteAllText(_temp["app/secret.txt"], "not offered");
        await using var services = await Start(_temp["app/game.apk"]);

        var directory = JsonNode.Parse(await _http.GetStringAsync(services.DirectoryUrl))!;
        Assert.Equal(services.AppPackageUrl, (string?)directory["apk_url"]![0]);
        using (var head = await _http.SendAsync(new HttpRequestMessage(HttpMethod.Head, services.AppPackageUrl)))
        {
            Assert.Equal(5000, head.Content.Headers.ContentLength);
        }
        var resume = new HttpRequestMessage(HttpMethod.Get, services.AppPackageUrl);
        // An open-ended range resumes a download at byte 4096, so the answer must be 206 with the
        // last 904 of the 5000 bytes.
        resume.Headers.Range = new RangeHeaderValue(4096, null);
        using (var partial = await _http.SendAsync(resume))
        {
            Assert.Equal(HttpStatusCode.PartialContent, partial.StatusCode);
            Assert.Equal(package[4096..], await partial.Content.ReadAsByteArrayAsync());
        }
        // The file exists right beside the package, so a 404 shows that only the package is
        // offered and not its folder.
        using var other = await _http.GetAsync(new Uri(services.BaseUri, "app/secret.txt"));
        Assert.Equal(HttpStatusCode.NotFound, other.StatusCode);
    }

    [Fact]
    public async Task Error_reports_are_kept_in_order_with_their_fields()
    {
        await using var services = await Start();
        // The text holds non-ASCII characters and an ampersand, which survive only if form
        // encoding is decoded properly. The empty strTrace must come back as an empty string.
        var form = new FormUrlEncodedContent([new("strServerId", "3"), new("strLog", "NullReference: 空引用 & more"), new("strTrace", "")]);
        using (var response = await _http.PostAsync(services.ReportUrl, form))
        {
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        }
        using (await _http.PostAsync(services.ReportUrl, new StringContent("strLog=second", Encoding.UTF8, "application/x-www-form-urlencoded")))
        {
        }
        var report = Assert.Single(services.Reports, r => r["strServerId"] == "3");
        Assert.Equal(("NullReference: 空引用 & more", ""), (report["strLog"], report["strTrace"]));
        var listed = JsonNode.Parse(await _http.GetStringAsync(new Uri(services.BaseUri, "user/reports")))!.AsArray();
        // The second report was posted after the first had been answered, so the listing must show
        // them in that order.
        Assert.Equal(["NullReference: 空引用 & more", "second"], listed.Select(r => (string?)r!["strLog"]));
    }
}
