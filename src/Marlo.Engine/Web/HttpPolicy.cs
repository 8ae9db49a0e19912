using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Marlo.Engine;

/// <summary>
/// The one set of HTTP rules of the process, for the engine's web requests, the content downloads and the
/// app-package transfer alike: the system's proxy settings, one connect time-out, one limit of connections
/// per server, and pooled connections recycled so DNS changes are seen. Server certificates are validated
/// the standard way (no override). Time-outs beyond the connect are per request, so the clients themselves
/// never time out.
/// </summary>
public static class HttpPolicy
{
    public static readonly TimeSpan ConnectTimeout = TimeSpan.FromSeconds(30);

    /// <summary>Enough for the download engine's parallel files and a script's requests beside them.</summary>
    public const int MaxConnectionsPerServer = 64;

    /// <summary>
    /// The proxy every request goes through; null (the default) means the system's settings (the
    /// HTTP_PROXY, HTTPS_PROXY and NO_PROXY variables on Linux). Read at each request.
    /// </summary>
    public static IWebProxy? Proxy { get; set; }

    /// <summary>For answers read as texts, images and bundles: compressed transfer encodings are undone.</summary>
    public static readonly HttpClient Client = Create(decompress: true, connect: null);

    /// <summary>
    /// For files whose served bytes are checked against a listed MD5 or resumed by byte range: no
    /// transfer encoding is asked for, so the bytes and offsets are the server's own.
    /// </summary>
    public static readonly HttpClient Transfers = Create(decompress: false, connect: ConnectTransferAsync);

    /// <summary>How long a connection opened ahead (<see cref="OpenAhead"/>) waits for a transfer to take it.</summary>
    public static readonly TimeSpan OpenedAheadLifetime = TimeSpan.FromSeconds(5);

    private static readonly ConcurrentDictionary<string, ConcurrentQueue<(Socket socket, long opened)>> s_openedAhead = new(StringComparer.OrdinalIgnoreCase);

    private static HttpClient Create(bool decompress, Func<SocketsHttpConnectionContext, CancellationToken, ValueTask<Stream>>? connect) => new(new SocketsHttpHandler
    {
        UseProxy = true,
        Proxy = new CurrentProxy(),
        ConnectTimeout = ConnectTimeout,
        MaxConnectionsPerServer = MaxConnectionsPerServer,
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        PooledConnectionIdleTimeout = TimeSpan.FromSeconds(30),
        AutomaticDecompression = decompress ? DecompressionMethods.All : DecompressionMethods.None,
        ConnectCallback = connect,
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    /// <summary>
    /// Opens up to <paramref name="count"/> connections to the server of <paramref name="url"/> for the
    /// <see cref="Transfers"/> client, without sending anything: its next new connections to that server take
    /// them instead of connecting then. The first files of a download otherwise all wait on their connections
    /// at once. Connections no transfer took within <see cref="OpenedAheadLifetime"/> are closed. Nothing is
    /// opened for a server reached through a proxy (the transfers connect to the proxy). Never fails.
    /// </summary>
    /// <returns>Ends once the connections are open (or could not be).</returns>
    public static Task OpenAhead(string? url, int count)
    {
        if (count <= 0 || !Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            return Task.CompletedTask;
        }
        return Task.Run(async () =>
        {
            try
            {
                var proxy = new CurrentProxy();
                if (!proxy.IsBypassed(uri) && proxy.GetProxy(uri) is { } through && through != uri)
                {
                    return;
                }
                var queue = s_openedAhead.GetOrAdd(Key(uri.IdnHost, uri.Port), static _ => new ConcurrentQueue<(Socket, long)>());
                var wanted = Math.Min(count, MaxConnectionsPerServer) - queue.Count;
                // One after the other: they are needed only once the list is compared, and a burst of them
                // competes with the version and list requests running beside them.
                for (var i = 0; i < wanted; i++)
                {
                    StartTrace.Mark("http: opening ahead ", uri.Authority);
                    await OpenOneAhead(queue, uri.IdnHost, uri.Port).ConfigureAwait(false);
                }
                StartTrace.Mark("http: opened ahead ", uri.Authority);
                _ = CloseUntakenLater(queue);
            }
            catch (Exception)
            {
                // Only a head start: the transfers connect as they always do.
            }
        });
    }

    private static async Task OpenOneAhead(ConcurrentQueue<(Socket socket, long opened)> queue, string host, int port)
    {
        using var timeout = new CancellationTokenSource(ConnectTimeout);
        var socket = await ConnectSocketAsync(host, port, timeout.Token).ConfigureAwait(false);
        queue.Enqueue((socket, Stopwatch.GetTimestamp()));
    }

    private static async Task CloseUntakenLater(ConcurrentQueue<(Socket socket, long opened)> queue)
    {
        await Task.Delay(OpenedAheadLifetime).ConfigureAwait(false);
        for (var n = queue.Count; n > 0 && queue.TryDequeue(out var ahead); n--)
        {
            if (Stopwatch.GetElapsedTime(ahead.opened) < OpenedAheadLifetime)
            {
                queue.Enqueue(ahead);
                continue;
            }
            ahead.socket.Dispose();
        }
    }

    /// <summary>A connection opened ahead to the server when there is a live one, else a new one.</summary>
    private static async ValueTask<Stream> ConnectTransferAsync(SocketsHttpConnectionContext context, CancellationToken cancel)
    {
        var host = context.DnsEndPoint.Host;
        var port = context.DnsEndPoint.Port;
        if (s_openedAhead.TryGetValue(Key(host, port), out var queue))
        {
            while (queue.TryDequeue(out var ahead))
            {
                // Readable before any request was sent means the server closed it (or sent what nobody asked for).
                if (Stopwatch.GetElapsedTime(ahead.opened) < OpenedAheadLifetime && ahead.socket.Connected && !ahead.socket.Poll(0, SelectMode.SelectRead))
                {
                    return new NetworkStream(ahead.socket, ownsSocket: true);
                }
                ahead.socket.Dispose();
            }
        }
        return new NetworkStream(await ConnectSocketAsync(host, port, cancel).ConfigureAwait(false), ownsSocket: true);
    }

    // As the handler connects when it is given no callback.
    private static async Task<Socket> ConnectSocketAsync(string host, int port, CancellationToken cancel)
    {
        var socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        try
        {
            await socket.ConnectAsync(new DnsEndPoint(host, port), cancel).ConfigureAwait(false);
            return socket;
        }
        catch
        {
            socket.Dispose();
            throw;
        }
    }

    private static string Key(string host, int port) => host + ":" + port;

    /// <summary>
    /// Readies the HTTP stack on a worker so the first real request does not pay for it: the clients, and the
    /// request and answer code (a GET and a POST answered in memory by a connection of its own, never sent on
    /// any network). The first request of a process otherwise spends tens of milliseconds compiling that code
    /// before it leaves, so the player starts this as its process starts. Runs once per process; never fails.
    /// </summary>
    public static Task WarmStack() => s_stackWarm.Value;

    private static readonly Lazy<Task> s_stackWarm = new(() => Task.Run(async () =>
    {
        try
        {
            StartTrace.Mark("warm: begins");
            _ = Client;
            _ = Transfers;
            StartTrace.Mark("warm: clients");
            await AnswerInMemoryAsync().ConfigureAwait(false);
            StartTrace.Mark("warm: answered in memory");
        }
        catch (Exception)
        {
            // Only a head start: the real request meets and reports whatever went wrong here.
        }
    }));

    /// <summary>
    /// <see cref="WarmStack"/>, and the proxy settings and the name of each server given (resolved, not
    /// contacted). Never fails.
    /// </summary>
    public static Task Warm(params string?[] urls) => Task.Run(async () =>
    {
        try
        {
            var stack = WarmStack();
            var resolve = new List<Task> { stack };
            foreach (var url in urls)
            {
                if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
                {
                    continue;
                }
                _ = new CurrentProxy().GetProxy(uri);
                if (uri.HostNameType == UriHostNameType.Dns)
                {
                    resolve.Add(Dns.GetHostAddressesAsync(uri.DnsSafeHost));
                }
            }
            StartTrace.Mark("warm: proxy, names");
            await Task.WhenAll(resolve).ConfigureAwait(false);
        }
        catch (Exception)
        {
            // Only a head start: the real request meets and reports whatever went wrong here.
        }
    });

    private static async Task AnswerInMemoryAsync()
    {
        using var local = new HttpClient(new SocketsHttpHandler
        {
            UseProxy = false,
            AutomaticDecompression = DecompressionMethods.All,
            ConnectCallback = async (_, _) =>
            {
                await Task.Yield();
                return new CannedAnswer();
            },
        })
        {
            Timeout = TimeSpan.FromSeconds(30),
        };
        var target = new Uri("http://warm.invalid/");
        foreach (var method in new[] { HttpMethod.Get, HttpMethod.Post })
        {
            using var message = new HttpRequestMessage(method, target);
            if (method == HttpMethod.Post)
            {
                message.Content = new ByteArrayContent([1]);
                message.Content.Headers.TryAddWithoutValidation("Content-Type", "application/octet-stream");
            }
            StartTrace.Mark(method == HttpMethod.Get ? "warm: sending GET" : "warm: sending POST");
            using var response = await local.SendAsync(message, HttpCompletionOption.ResponseHeadersRead);
            StartTrace.Mark(method == HttpMethod.Get ? "warm: answered GET" : "warm: answered POST");
            await using var body = await response.Content.ReadAsStreamAsync();
            var chunk = new byte[16];
            while (await body.ReadAsync(chunk) > 0)
            {
            }
        }
    }

    /// <summary>A connection that takes whatever is written and answers it with one short reply, then closes.</summary>
    private sealed class CannedAnswer : Stream
    {
        private static readonly byte[] s_answer = "HTTP/1.1 200 OK\r\nContent-Length: 2\r\nContent-Type: text/plain\r\nConnection: close\r\n\r\nok"u8.ToArray();
        private int m_read;

        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }

        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

        public override int Read(Span<byte> buffer)
        {
            var n = Math.Min(buffer.Length, s_answer.Length - m_read);
            s_answer.AsSpan(m_read, n).CopyTo(buffer);
            m_read += n;
            return n;
        }

        // Connecting, reading and writing finish later, as on a socket: code that only runs once a step has had
        // to wait (each waiting method's continuation) is what the first real request would otherwise compile.
        public override async ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default)
        {
            await Task.Yield();
            return Read(buffer.Span);
        }

        public override Task<int> ReadAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) => ReadAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();

        public override void Write(byte[] buffer, int offset, int count)
        {
        }

        public override async ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default) => await Task.Yield();

        public override Task WriteAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) => WriteAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();

        public override void Flush()
        {
        }

        public override Task FlushAsync(CancellationToken cancellationToken) => Task.CompletedTask;

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();
    }

    /// <summary>Hands each request to the proxy in force when it is sent.</summary>
    private sealed class CurrentProxy : IWebProxy
    {
        private static IWebProxy InForce => Proxy ?? HttpClient.DefaultProxy;

        public ICredentials? Credentials
        {
            get => InForce.Credentials;
            set => InForce.Credentials = value;
        }

        public Uri? GetProxy(Uri destination) => InForce.GetProxy(destination);

        public bool IsBypassed(Uri host) => InForce.IsBypassed(host);
    }
}
