using System.Collections.Concurrent;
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
    private readonly WebApplication _app;
    private readonly DevServicesOptions _options;
    private readonly ConcurrentQueue<ErrorReport> _reports = new();
    private readonly ConcurrentQueue<string> _listRequests = new();

    private DevServices(WebApplication app, DevServicesOptions options, Uri baseUri)
    {
        _app = app;
        _options = options;
        BaseUri = baseUri;
    }

    public Uri BaseUri { get; }

    public string ListServerUrl => Url("list.php");
    public string WhiteListUrl => Url("whitelist");
    public string DirectoryUrl => Url("directory");
    public string CdnUrl => Url("cdn/");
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

    public IReadOnlyList<ErrorReport> Reports => _reports.ToArray();

    /// <summary>Decrypted list-server request bodies, in order of arrival.</summary>
    public IReadOnlyList<string> ListRequests => _listRequests.ToArray();

    public static async Task<DevServices> StartAsync(DevServicesOptions options, CancellationToken cancel = default)
    {
        if (!Directory.Exists(options.CdnRoot))
        {
            throw new DirectoryNotFoundException("content-network tree not found: " + options.CdnRoot);
        }
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseUrls($"http://{options.Host}:{options.Port}");
        var app = builder.Build();
        DevServices? services = null;
        app.UseStaticFiles(new StaticFileOptions
        {
            FileProvider = new PhysicalFileProvider(Path.GetFullPath(options.CdnRoot)),
            RequestPath = "/cdn",
            ServeUnknownFileTypes = true,
            DefaultContentType = "application/octet-stream",
        });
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
        app.MapPost("/list.php", (HttpRequest request) => services!.AnswerList(request));
        app.MapGet("/whitelist", () => Results.Text(services!.WhiteListJson(), "application/json"));
        app.MapGet("/directory", (HttpRequest request) => Results.Text(services!.DirectoryJson(request), "application/json"));
        app.MapPost("/user/log_client.php", (HttpRequest request) => services!.TakeReport(request));
        app.MapGet("/user/reports", () => Results.Json(services!.Reports.Select(r => r.Fields.ToDictionary(f => f.Key, f => f.Value))));
        await app.StartAsync(cancel).ConfigureAwait(false);
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        services = new DevServices(app, options, new Uri(address.EndsWith('/') ? address : address + "/"));
        return services;
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync().ConfigureAwait(false);
        await _app.DisposeAsync().ConfigureAwait(false);
    }

    private string Url(string path) => new Uri(BaseUri, path).ToString();

    private async Task<IResult> AnswerList(HttpRequest request)
    {
        using var reader = new StreamReader(request.Body, Encoding.UTF8);
        var body = await reader.ReadToEndAsync().ConfigureAwait(false);
        string? plain;
        try
        {
            plain = EngineUtils.AesDecrypt(body, _options.PostKey);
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
            DirectoryUrl, _options.GameServer ?? string.Empty, string.Empty, string.Empty, WhiteListUrl,
            string.Empty, string.Empty, string.Empty, string.Empty, _options.NextListServerUrl);
        return Results.Text(EngineUtils.AesEncrypt(answer.ToJsonString(), _options.PostKey)!, "text/plain");
    }

    private string WhiteListJson() => new JsonArray(_options.WhiteList.Select(id => (JsonNode?)id).ToArray()).ToJsonString();

    private string DirectoryJson(HttpRequest request)
    {
        // The query (type, channel, test, ver) selects nothing here: one content tree serves every channel.
        _ = request.Query;
        var apk = AppPackageUrl == null ? new JsonArray() : new JsonArray(AppPackageUrl);
        var preApk = AppPackageUrl == null ? new JsonArray() : new JsonArray(AppPackageUrl);
        return new JsonObject
        {
            ["apk_url"] = apk,
            ["pre_apk_url"] = preApk,
            ["cdn_domain"] = CurrentCdnDomain ?? string.Empty,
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
