/*
 * Hosts the HTTP endpoints that the web request tests call: text, error statuses, an echo, a
 * stalled response and binary media. xUnit awaits InitializeAsync before the first test of the
 * class using the fixture and DisposeAsync after the last, so those tests share one running
 * server. BaseUrl is empty until the server has started, and tests append a path to it.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Marlo.Engine.Tests;

/// <summary>A real Kestrel server on a loopback port chosen by the OS, shared by the web request tests.</summary>
public sealed class LoopbackServer : IAsyncLifetime
{
    /// <summary>
    /// Built once, so repeated requests are served the same bytes.
    /// </summary>
    public static readonly byte[] BundleBytes = SampleBundle.Builder("served").Build();
    public static readonly byte[] Image = TestMedia.Png(20, 10);

    private WebApplication? _app;

    public string BaseUrl { get; private set; } = "";

    public async Task InitializeAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // Port 0 lets the OS pick a free port, so parallel test runs do not collide.
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        var app = builder.Build();
        app.MapGet("/hello", () => Results.Text("héllo", "text/plain; charset=utf-8"));
        app.MapGet("/missing", () => Results.Text("no such page", statusCode: 404));
        app.MapGet("/boom", () => Results.Text("broken", statusCode: 500));
        app.MapPost("/echo", async (HttpRequest request) =>
        {
            using var body = new MemoryStream();
            await request.Body.CopyToAsync(body);
            return Results.Bytes(body.ToArray(), request.ContentType ?? "none");
        });
        app.MapGet("/content-type", (HttpRequest request) => Results.Text(request.Headers["X-Probe"].ToString()));
        app.MapGet("/slow", async (HttpContext context) =>
        {
            // Never finishes by itself: the wait ends when the client goes away or the connection
            // is aborted, which leaves timeouts and aborts to the client.
            await Task.Delay(Timeout.Infinite, context.RequestAborted);
        });
        app.MapGet("/bundle", () => Results.Bytes(BundleBytes, "application/octet-stream"));
        app.MapGet("/image.png", () => Results.Bytes(Image, "image/png"));
        await app.StartAsync();
        _app = app;
        // The real port is known only after StartAsync. Single holds because one URL was
        // configured.
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.Single();
        BaseUrl = address.TrimEnd('/');
    }

    public async Task DisposeAsync()
    {
        if (_app != null)
        {
            await _app.StopAsync();
            await _app.DisposeAsync();
        }
    }
}
