using System.Collections.Concurrent;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Marlo.Client.Tests.Update;

/// <summary>What the proxy does to one request.</summary>
internal enum Fault
{
    None,
    /// <summary>Sends half the body, then drops the connection.</summary>
    DropMidFile,
    /// <summary>Answers with the right length of wrong bytes.</summary>
    WrongBytes,
    /// <summary>Sends the headers and a little, then stops sending.</summary>
    Stall,
    /// <summary>Answers in full with one bit flipped, at a place that moves from one flip to the next.</summary>
    Flip,
    /// <summary>Answers cleanly with the first half of the body only, its length saying so.</summary>
    Truncate,
}

/// <summary>
/// A proxy between the client and a content server on a loopback port: it forwards GET and HEAD with
/// their range headers and counts requests by path, and a test chooses faults for the requests to come.
/// </summary>
internal sealed class FaultServer : IAsyncDisposable
{
    private static readonly HttpClient s_upstream = new();
    private readonly WebApplication _app;
    private readonly string _upstream;
    private readonly ConcurrentDictionary<string, int> _counts = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<string> _ranges = new();
    private readonly string _postKey;
    private int _flips;

    /// <summary>Chooses the fault of a request from its path (without the query); null means none.</summary>
    public Func<string, Fault>? Choose { get; set; }

    /// <summary>Runs before a request is forwarded, with its path and a token that ends with the request.</summary>
    public Func<string, CancellationToken, Task>? Before { get; set; }

    private FaultServer(WebApplication app, string upstream, string postKey)
    {
        _app = app;
        _upstream = upstream.TrimEnd('/');
        _postKey = postKey;
    }

    public string BaseUrl { get; private set; } = string.Empty;

    /// <summary>"host:port" of the proxy.</summary>
    public string Authority => new Uri(BaseUrl).Authority;

    public IReadOnlyList<string> Ranges => _ranges.ToArray();

    public string Summary => string.Join(", ", _counts.Select(p => p.Key + "=" + p.Value));

    public int Count(string pathEnd) => _counts.Where(p => p.Key.EndsWith(pathEnd, StringComparison.Ordinal)).Sum(p => p.Value);

    /// <param name="postKey">The list server's envelope key (the test keys unless the content builder made others).</param>
    public static async Task<FaultServer> StartAsync(string upstream, string postKey = TestKeys.PostKey)
    {
        FaultServer? server = null;
        var (app, address) = await LoopbackWeb.StartAsync(app => app.Run(context => server!.Handle(context)));
        server = new FaultServer(app, upstream, postKey);
        server.BaseUrl = address + "/";
        return server;
    }

    private async Task Handle(HttpContext context)
    {
        var path = context.Request.Path.Value ?? "/";
        _counts.AddOrUpdate(path, 1, (_, n) => n + 1);
        if (Before is { } before)
        {
            try
            {
                await before(path, context.RequestAborted);
            }
            catch (OperationCanceledException)
            {
                return;
            }
        }
        var fault = context.Request.Method == "HEAD" ? Fault.None : Choose?.Invoke(path) ?? Fault.None;
        using var forward = new HttpRequestMessage(new HttpMethod(context.Request.Method), _upstream + path + context.Request.QueryString);
        if (context.Request.Headers.Range.Count > 0)
        {
            _ranges.Enqueue(path + " " + context.Request.Headers.Range);
            forward.Headers.TryAddWithoutValidation("Range", context.Request.Headers.Range.ToString());
        }
        if (context.Request.ContentLength > 0)
        {
            var body = new MemoryStream();
            await context.Request.Body.CopyToAsync(body);
            forward.Content = new ByteArrayContent(body.ToArray());
            if (context.Request.ContentType != null)
            {
                forward.Content.Headers.TryAddWithoutValidation("Content-Type", context.Request.ContentType);
            }
        }
        using var answer = await s_upstream.SendAsync(forward);
        var bytes = Rewrite(path, await answer.Content.ReadAsByteArrayAsync());
        context.Response.StatusCode = (int)answer.StatusCode;
        if (answer.Content.Headers.ContentRange != null)
        {
            context.Response.Headers.ContentRange = answer.Content.Headers.ContentRange.ToString();
        }
        if (fault == Fault.Truncate)
        {
            bytes = bytes[..(bytes.Length / 2)];
        }
        context.Response.ContentLength = context.Request.Method == "HEAD" ? answer.Content.Headers.ContentLength : bytes.Length;
        if (context.Request.Method == "HEAD")
        {
            return;
        }
        switch (fault)
        {
            case Fault.DropMidFile:
                await context.Response.Body.WriteAsync(bytes.AsMemory(0, bytes.Length / 2));
                await context.Response.Body.FlushAsync();
                context.Abort();
                return;
            case Fault.WrongBytes:
                var wrong = bytes.ToArray();
                for (var i = 0; i < wrong.Length; i++)
                {
                    wrong[i] ^= 0x5A;
                }
                await context.Response.Body.WriteAsync(wrong);
                return;
            case Fault.Flip:
                var flipped = bytes.ToArray();
                if (flipped.Length > 0)
                {
                    var n = Interlocked.Increment(ref _flips);
                    flipped[(int)((n * 7919L) % flipped.Length)] ^= (byte)(1 << (n % 8));
                }
                await context.Response.Body.WriteAsync(flipped);
                return;
            case Fault.Stall:
                // Never the whole body: a small file sent whole is not stalled.
                await context.Response.Body.WriteAsync(bytes.AsMemory(0, Math.Min(16, bytes.Length / 2)));
                await context.Response.Body.FlushAsync();
                try
                {
                    await Task.Delay(TimeSpan.FromSeconds(3), context.RequestAborted);
                }
                catch (OperationCanceledException)
                {
                }
                context.Abort();
                return;
            default:
                await context.Response.Body.WriteAsync(bytes);
                return;
        }
    }

    // The services name themselves in the list answer and the directory; the client must come back here.
    private byte[] Rewrite(string path, byte[] body)
    {
        var upstream = new Uri(_upstream).Authority;
        if (path == "/directory")
        {
            return System.Text.Encoding.UTF8.GetBytes(System.Text.Encoding.UTF8.GetString(body).Replace(upstream, Authority));
        }
        if (path == "/list.php")
        {
            var plain = Marlo.Core.EngineUtils.AesDecrypt(System.Text.Encoding.UTF8.GetString(body), _postKey)!;
            return System.Text.Encoding.UTF8.GetBytes(Marlo.Core.EngineUtils.AesEncrypt(plain.Replace(upstream, Authority), _postKey)!);
        }
        return body;
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
    }
}
