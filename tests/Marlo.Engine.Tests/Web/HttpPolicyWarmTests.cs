using System.Net;
using System.Net.Sockets;

namespace Marlo.Engine.Tests;

/// <summary>Readying the HTTP stack early must never reach a server: no extra request, no early connection.</summary>
// It sets the web proxy every request of the process goes through.
[Collection(EngineStaticCollection.Name)]
public sealed class HttpPolicyWarmTests : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);

    public HttpPolicyWarmTests() => _listener.Start();

    public void Dispose()
    {
        HttpPolicy.Proxy = null;
        _listener.Stop();
    }

    private string Url => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/list.php";

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task WarmingConnectsToNeitherTheServerNorTheProxy(bool throughProxy)
    {
        if (throughProxy)
        {
            // Every request would go through this proxy, which is the same listener.
            HttpPolicy.Proxy = new WebProxy(Url) { BypassProxyOnLocal = false };
        }
        var warm = HttpPolicy.Warm(Url, "http://localhost:1/", null, "not a url", "ftp://127.0.0.1/x");
        Assert.Same(warm, await Task.WhenAny(warm, Task.Delay(TimeSpan.FromSeconds(60))));
        await warm;
        // A connection made meanwhile would be waiting in the listener's queue.
        Assert.False(_listener.Pending());
    }
}
