using System.Collections.Concurrent;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Marlo.Client.Tests.Update;

/// <summary>
/// A file server on a loopback port that holds every GET until the test releases it, and counts the held
/// ones. A request stops counting before its first byte is sent, so a client cannot have begun its next
/// request while the one it just finished still counts: the count never exceeds the client's transfers.
/// </summary>
internal sealed class GateServer : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly IReadOnlyDictionary<string, byte[]> _files;
    private readonly ConcurrentQueue<TaskCompletionSource> _waiting = new();
    private readonly object _lock = new();
    private int _held;
    private int _mostHeld;
    private volatile bool _closing;

    private GateServer(WebApplication app, IReadOnlyDictionary<string, byte[]> files)
    {
        _app = app;
        _files = files;
    }

    /// <summary>"host:port" of the server.</summary>
    public string Authority { get; private set; } = string.Empty;

    public int Held
    {
        get
        {
            lock (_lock)
            {
                return _held;
            }
        }
    }

    /// <summary>The most requests held at once since the last <see cref="ResetMostHeld"/>.</summary>
    public int MostHeld
    {
        get
        {
            lock (_lock)
            {
                return _mostHeld;
            }
        }
    }

    public void ResetMostHeld()
    {
        lock (_lock)
        {
            _mostHeld = _held;
        }
    }

    /// <param name="files">Bodies by request path (without the query).</param>
    public static async Task<GateServer> StartAsync(IReadOnlyDictionary<string, byte[]> files)
    {
        GateServer? server = null;
        var (app, address) = await LoopbackWeb.StartAsync(app => app.Run(context => server!.Handle(context)));
        server = new GateServer(app, files) { Authority = new Uri(address).Authority };
        return server;
    }

    /// <summary>Lets the longest-held requests go on; returns how many were released.</summary>
    public int Release(int count = int.MaxValue)
    {
        var released = 0;
        while (released < count && _waiting.TryDequeue(out var gate))
        {
            gate.TrySetResult();
            released++;
        }
        return released;
    }

    private async Task Handle(HttpContext context)
    {
        if (!_files.TryGetValue(context.Request.Path.Value ?? string.Empty, out var body))
        {
            context.Response.StatusCode = 404;
            return;
        }
        var gate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        if (_closing)
        {
            // A test that ended early must not wait for the shutdown's time-out on requests it never releases.
            gate.TrySetResult();
        }
        lock (_lock)
        {
            _held++;
            _mostHeld = Math.Max(_mostHeld, _held);
            _waiting.Enqueue(gate);
        }
        try
        {
            await gate.Task.WaitAsync(context.RequestAborted);
        }
        finally
        {
            lock (_lock)
            {
                _held--;
            }
        }
        context.Response.ContentLength = body.Length;
        await context.Response.Body.WriteAsync(body);
    }

    public async ValueTask DisposeAsync()
    {
        _closing = true;
        Release();
        await _app.StopAsync();
        await _app.DisposeAsync();
    }
}
