using System.Net;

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
    public static readonly HttpClient Client = Create(decompress: true);

    /// <summary>
    /// For files whose served bytes are checked against a listed MD5 or resumed by byte range: no
    /// transfer encoding is asked for, so the bytes and offsets are the server's own.
    /// </summary>
    public static readonly HttpClient Transfers = Create(decompress: false);

    private static HttpClient Create(bool decompress) => new(new SocketsHttpHandler
    {
        UseProxy = true,
        Proxy = new CurrentProxy(),
        ConnectTimeout = ConnectTimeout,
        MaxConnectionsPerServer = MaxConnectionsPerServer,
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        PooledConnectionIdleTimeout = TimeSpan.FromSeconds(30),
        AutomaticDecompression = decompress ? DecompressionMethods.All : DecompressionMethods.None,
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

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
