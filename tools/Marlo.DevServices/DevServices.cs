using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json.Nodes;
using Marlo.Content;
using Marlo.Core;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.FileProviders;
using Microsoft.Extensions.Logging;

namespace Marlo.DevServices;

/// <summary>
/// What a game studio's servers answer, on one loopback port: the list server (AES envelope), the white
/// list, the content-network directory, the content network itself (static files with HEAD and byte
/// ranges), an app package and the client error-report endpoint.
/// </summary>
public sealed class DevServices : IAsyncDisposable
{
    private WebApplication? _app;
    private Task _started;
    private Uri? _baseUri;
    private readonly DevServicesOptions _options;
    private readonly ConcurrentQueue<ErrorReport> _reports = new();
    private readonly ConcurrentQueue<string> _listRequests = new();
    private int _answering;

    private DevServices(DevServicesOptions options, Uri? baseUri, Task? started)
    {
        _options = options;
        _baseUri = baseUri;
        _started = started ?? Task.CompletedTask;
    }

    public Uri BaseUri => _baseUri ?? throw new InvalidOperationException("the services have not bound their port");

    /// <summary>
    /// Requests received and not yet answered, those <see cref="DevServicesOptions.BeforeRequest"/> holds
    /// included: a test that wants the network to keep up with its frames waits until only the held are left.
    /// </summary>
    public int Answering => Volatile.Read(ref _answering);

    public string ListServerUrl => Url("list.php");
    public string WhiteListUrl => Url("whitelist");
    public string DirectoryUrl => Url("directory");
    /// <summary>Where the content tree is served: under "/cdn/" here, or the outside content network's URL.</summary>
    public string CdnUrl => _options.ExternalCdn?.ToString() ?? Url("cdn/");
    public string ReportUrl => Url("user/log_client.php");
    public string? AppPackageUrl => _options.AppPackagePath == null ? null : Url("app/" + Path.GetFileName(_options.AppPackagePath));

    /// <summary>"host:port/cdn/v/FOLDER" of the current version: what the directory hands out as the CDN domain.</summary>
    public string? CurrentCdnDomain
    {
        get
        {
            var folder = ContentTree.CurrentFolder(_options.CdnRoot);
            return folder == null ? null : $"{BaseUri.Authority}/cdn/{ContentTree.VersionsFolder}/{folder}";
        }
    }

    // The directory asks the outside content network for its current version on every request, so a version
    // published there is handed out at once; the time-out keeps a dead network from holding the client.
    private static readonly HttpClient s_cdnClient = new() { Timeout = TimeSpan.FromSeconds(10), MaxResponseContentBufferSize = 64 * 1024 };

    public IReadOnlyList<ErrorReport> Reports => _reports.ToArray();

    /// <summary>Decrypted list-server request bodies, in order of arrival.</summary>
    public IReadOnlyList<string> ListRequests => _listRequests.ToArray();

    /// <summary>The services, answering once the returned task completes.</summary>
    public static async Task<DevServices> StartAsync(DevServicesOptions options, CancellationToken cancel = default)
    {
        var services = Start(options, cancel);
        await services.Ready.ConfigureAwait(false);
        return services;
    }

    /// <summary>
    /// Binds the services' port at once and builds and starts the server on a worker: the addresses are known
    /// when this returns, and a request that comes before the server is up waits in the port's queue until it
    /// is answered (a host name that is not an address is bound by the server itself, so this waits for it).
    /// <see cref="Ready"/> completes when the server answers, or fails with the reason it cannot.
    /// </summary>
    public static DevServices Start(DevServicesOptions options, CancellationToken cancel = default)
    {
        if (options.ExternalCdn != null)
        {
            CheckExternalCdn(options.ExternalCdn);
        }
        else if (!Directory.Exists(options.CdnRoot))
        {
            throw new DirectoryNotFoundException("content-network tree not found: " + options.CdnRoot);
        }
        if (options.AppPackagePath != null && !File.Exists(Path.GetFullPath(options.AppPackagePath)))
        {
            throw new FileNotFoundException("app package not found", Path.GetFullPath(options.AppPackagePath));
        }
        if (!IPAddress.TryParse(options.Host, out var address))
        {
            var named = new DevServices(options, null, null);
            named.StartServer(null, cancel).GetAwaiter().GetResult();
            return named;
        }
        // The server takes over the bound socket's descriptor: this object no longer closes it.
        var socket = new Socket(address.AddressFamily, SocketType.Stream, ProtocolType.Tcp);
        nint descriptor;
        Uri baseUri;
        try
        {
            socket.Bind(new IPEndPoint(address, options.Port));
            socket.Listen(512);
            var end = (IPEndPoint)socket.LocalEndPoint!;
            baseUri = new Uri($"http://{(address.AddressFamily == AddressFamily.InterNetworkV6 ? "[" + address + "]" : address.ToString())}:{end.Port}/");
            descriptor = socket.SafeHandle.DangerousGetHandle();
        }
        catch (SocketException e)
        {
            socket.Dispose();
            // Reported as the server itself reports a port it cannot bind.
            throw new IOException($"Failed to bind to address http://{options.Host}:{options.Port}: {e.Message}", e);
        }
        catch
        {
            socket.Dispose();
            throw;
        }
        socket.SafeHandle.SetHandleAsInvalid();
        GC.SuppressFinalize(socket);
        var services = new DevServices(options, baseUri, null);
        services._started = Task.Run(() => services.StartServer(descriptor, cancel));
        return services;
    }

    /// <summary>Completes when the server answers requests; faults with the reason it could not start.</summary>
    public Task Ready => _started;

    /// <param name="descriptor">The bound, listening socket the server takes over; null: the server binds the options' host and port.</param>
    private async Task StartServer(nint? descriptor, CancellationToken cancel)
    {
        var handedOver = false;
        try
        {
            await BuildAndStart(descriptor, () => handedOver = true, cancel).ConfigureAwait(false);
        }
        catch when (descriptor is { } unused && !handedOver)
        {
            // Never taken over: closed here, so clients waiting in its queue are refused instead of kept waiting.
            new Socket(new SafeSocketHandle(unused, ownsHandle: true)).Dispose();
            throw;
        }
    }

    private async Task BuildAndStart(nint? descriptor, Action handingOver, CancellationToken cancel)
    {
        Marlo.Engine.StartTrace.Mark("services: building");
        var options = _options;
        // Settings files are looked for in the program's folder (none ships) and never watched: watching them in the
        // working folder had set a recursive file watch over whatever folder the host was started in (a whole
        // source tree, its build output included), walked on a thread of its own while the client in the same
        // process started.
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            Args = ["--hostBuilder:reloadConfigOnChange=false"],
            ContentRootPath = AppContext.BaseDirectory,
        });
        builder.Logging.ClearProviders();
        if (descriptor is { } handle)
        {
            builder.WebHost.ConfigureKestrel(kestrel => kestrel.ListenHandle((ulong)handle));
        }
        else
        {
            builder.WebHost.UseUrls($"http://{options.Host}:{options.Port}");
        }
        var app = builder.Build();
        app.Use(async (context, next) =>
        {
            Interlocked.Increment(ref _answering);
            Marlo.Engine.StartTrace.Mark("server: begins ", context.Request.Path.Value ?? string.Empty);
            try
            {
                await next(context).ConfigureAwait(false);
            }
            finally
            {
                Interlocked.Decrement(ref _answering);
                Marlo.Engine.StartTrace.Mark("server: ends ", context.Request.Path.Value ?? string.Empty);
            }
        });
        if (options.BeforeRequest is { } hold)
        {
            app.Use(async (context, next) =>
            {
                var request = context.Request;
                await hold((request.Path.Value ?? string.Empty) + request.QueryString.Value).ConfigureAwait(false);
                await next(context).ConfigureAwait(false);
            });
        }
        if (options.RequestLog is { } log)
        {
            app.Use((context, next) => RequestLog.Handle(context, next, log));
        }
        if (options.ExternalCdn == null)
        {
            app.UseStaticFiles(new StaticFileOptions
            {
                FileProvider = new PhysicalFileProvider(Path.GetFullPath(options.CdnRoot)),
                RequestPath = "/cdn",
                ServeUnknownFileTypes = true,
                DefaultContentType = "application/octet-stream",
            });
        }
        if (options.AppPackagePath != null)
        {
            var packagePath = Path.GetFullPath(options.AppPackagePath);
            if (!File.Exists(packagePath))
            {
                throw new FileNotFoundException("app package not found", packagePath);
            }
            // Only the one file is offered; its name is fixed when the services start.
            app.MapMethods("/app/" + Path.GetFileName(packagePath), ["GET", "HEAD"], () =>
                Results.File(packagePath, "application/vnd.android.package-archive", enableRangeProcessing: true));
        }
        app.MapPost("/list.php", (HttpRequest request) => this.AnswerList(request));
        app.MapGet("/whitelist", () => Results.Text(this.WhiteListJson(), "application/json"));
        app.MapGet("/directory", (HttpRequest request) => this.AnswerDirectory(request));
        app.MapPost("/user/log_client.php", (HttpRequest request) => this.TakeReport(request));
        app.MapGet("/user/reports", () => Results.Json(this.Reports.Select(r => r.Fields.ToDictionary(f => f.Key, f => f.Value))));
        handingOver();
        Marlo.Engine.StartTrace.Mark("services: built");
        await app.StartAsync(cancel).ConfigureAwait(false);
        Marlo.Engine.StartTrace.Mark("services: started");
        _app = app;
        if (descriptor == null)
        {
            var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
            _baseUri = new Uri(address.EndsWith('/') ? address : address + "/");
        }
    }

    public async ValueTask DisposeAsync()
    {
        try
        {
            await _started.ConfigureAwait(false);
        }
        catch (Exception)
        {
            // A server that never started has nothing to stop; Ready has told its reason.
        }
        if (_app is { } app)
        {
            await app.StopAsync().ConfigureAwait(false);
            await app.DisposeAsync().ConfigureAwait(false);
        }
    }

    private string Url(string path) => new Uri(BaseUri, path).ToString();

    private async Task<IResult> AnswerList(HttpRequest request)
    {
        Marlo.Engine.StartTrace.Mark("server: list request");
        using var reader = new StreamReader(request.Body, Encoding.UTF8);
        var body = await reader.ReadToEndAsync().ConfigureAwait(false);
        string? plain;
        try
        {
            plain = AesEnvelope.AesDecrypt(body, _options.PostKey);
        }
        catch (Exception e) when (e is FormatException or System.Security.Cryptography.CryptographicException)
        {
            return Results.BadRequest("not an envelope");
        }
        if (plain == null || JsonNode.Parse(plain) is not JsonArray { Count: 5 })
        {
            return Results.BadRequest("expected five texts");
        }
        _listRequests.Enqueue(plain);
        var answer = new JsonArray(
            DirectoryUrl, _options.GameServer ?? string.Empty, ServerListJson(), string.Empty, WhiteListUrl,
            string.Empty, string.Empty, string.Empty, string.Empty, _options.NextListServerUrl);
        return Results.Text(AesEnvelope.AesEncrypt(answer.ToJsonString(), _options.PostKey)!, "text/plain");
    }

    private string ServerListJson()
    {
        var list = _options.ServerList
            ?? (_options.GameServer == null ? Array.Empty<GameServerListing>() : GameServerListing.Sample(_options.GameServer));
        return list.Count == 0 ? string.Empty : GameServerListing.ToJson(list);
    }

    private string WhiteListJson() => new JsonArray(_options.WhiteList.Select(id => (JsonNode?)id).ToArray()).ToJsonString();

    /// <summary>
    /// The client builds its content root as "http://" + the domain + "/Android/", so only a plain-HTTP URL
    /// without query or fragment can be handed out as one.
    /// </summary>
    public static void CheckExternalCdn(Uri url)
    {
        if (!url.IsAbsoluteUri || url.Scheme != Uri.UriSchemeHttp)
        {
            throw new ArgumentException($"the content-network URL {url} must be an absolute http:// URL (the client fetches content over plain http)");
        }
        if (url.Query.Length > 0 || url.Fragment.Length > 0 || url.UserInfo.Length > 0)
        {
            throw new ArgumentException($"the content-network URL {url} may not carry a query, a fragment or a user name");
        }
    }

    /// <summary>"host:port/path/v/FOLDER" of the outside network's current version, read from its root "version.txt".</summary>
    private async Task<string> ExternalCdnDomain(Uri cdn)
    {
        var root = cdn.AbsoluteUri.EndsWith('/') ? cdn.AbsoluteUri : cdn.AbsoluteUri + "/";
        var text = await s_cdnClient.GetStringAsync(root + ContentTree.CurrentVersionFile + "?" + DateTimeOffset.UtcNow.ToUnixTimeSeconds()).ConfigureAwait(false);
        var folder = ContentTree.FolderOf(text);
        return root["http://".Length..] + ContentTree.VersionsFolder + "/" + folder;
    }

    private async Task<IResult> AnswerDirectory(HttpRequest request)
    {
        if (_options.ExternalCdn is not { } external)
        {
            return Results.Text(DirectoryJson(request, CurrentCdnDomain), "application/json");
        }
        try
        {
            return Results.Text(DirectoryJson(request, await ExternalCdnDomain(external).ConfigureAwait(false)), "application/json");
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or ArgumentException)
        {
            // No domain is better than a wrong one: the client then keeps what it has installed.
            return Results.Text("the content network at " + external + " has no readable current version: " + e.Message, "text/plain", statusCode: StatusCodes.Status502BadGateway);
        }
    }

    private string DirectoryJson(HttpRequest request, string? cdnDomain)
    {
        // The query (type, channel, test, ver) selects nothing here: one content tree serves every channel.
        _ = request.Query;
        var apk = AppPackageUrl == null ? new JsonArray() : new JsonArray(AppPackageUrl);
        var preApk = AppPackageUrl == null ? new JsonArray() : new JsonArray(AppPackageUrl);
        return new JsonObject
        {
            ["apk_url"] = apk,
            ["pre_apk_url"] = preApk,
            ["cdn_domain"] = cdnDomain ?? string.Empty,
            ["pre_cdn_domain"] = string.Empty,
        }.ToJsonString();
    }

    private async Task<IResult> TakeReport(HttpRequest request)
    {
        using var reader = new StreamReader(request.Body, Encoding.UTF8);
        var body = await reader.ReadToEndAsync().ConfigureAwait(false);
        _reports.Enqueue(ErrorReport.Parse(body, DateTimeOffset.UtcNow));
        return Results.Text("ok");
    }
}
