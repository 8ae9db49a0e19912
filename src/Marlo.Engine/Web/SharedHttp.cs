using System.Net;

namespace Marlo.Engine;

/// <summary>
/// The one HttpClient of the process: sockets are pooled across requests, connections are recycled so DNS
/// changes are seen, and server certificates are validated the standard way (no override).
/// Time-outs are per request, so the client itself never times out.
/// </summary>
internal static class SharedHttp
{
    public static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        AutomaticDecompression = DecompressionMethods.All,
        ConnectTimeout = TimeSpan.FromSeconds(30),
    })
    {
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };
}
