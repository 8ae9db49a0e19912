using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Marlo.Engine.Tests;

/// <summary>Connections opened ahead for the transfers: taken by the next transfer, and never opened where they cannot serve.</summary>
// It sets the web proxy every request of the process goes through.
[Collection(EngineStaticCollection.Name)]
public sealed class HttpPolicyOpenAheadTests : IDisposable
{
    private static readonly TimeSpan Safety = TimeSpan.FromSeconds(60);
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly TcpListener _proxy = new(IPAddress.Loopback, 0);

    public HttpPolicyOpenAheadTests()
    {
        _listener.Start();
        _proxy.Start();
    }

    public void Dispose()
    {
        HttpPolicy.Proxy = null;
        _listener.Stop();
        _proxy.Stop();
    }

    private static int PortOf(TcpListener listener) => ((IPEndPoint)listener.LocalEndpoint).Port;

    private string Url => $"http://127.0.0.1:{PortOf(_listener)}/file";

    [Fact]
    public async Task ATransferTakesAConnectionOpenedAheadInsteadOfConnecting()
    {
        await HttpPolicy.OpenAhead(Url, 2).WaitAsync(Safety);
        using var first = await _listener.AcceptSocketAsync().WaitAsync(Safety);
        using var second = await _listener.AcceptSocketAsync().WaitAsync(Safety);
        // Nothing was sent on them: the server answers whichever one the request comes on.
        var answering = Task.WhenAny(Answer(first), Answer(second));

        using var cancel = new CancellationTokenSource(Safety);
        using var response = await HttpPolicy.Transfers.GetAsync(Url, cancel.Token);
        Assert.Equal("ok", await response.Content.ReadAsStringAsync(cancel.Token));
        await answering;
        // A connection of its own would wait in the queue unanswered, and the request with it.
        Assert.False(_listener.Pending());
    }

    [Theory]
    [InlineData("proxy")]
    [InlineData(null)]
    [InlineData("not a url")]
    [InlineData("ftp://127.0.0.1/file")]
    [InlineData("count 0")]
    public async Task NothingIsOpenedWhereNoTransferCouldUseIt(string? url)
    {
        var count = 8;
        if (url == "proxy")
        {
            // The transfers would connect to the proxy, not to the server.
            HttpPolicy.Proxy = new WebProxy($"http://127.0.0.1:{PortOf(_proxy)}/") { BypassProxyOnLocal = false };
            url = Url;
        }
        else if (url == "count 0")
        {
            url = Url;
            count = 0;
        }
        await HttpPolicy.OpenAhead(url, count).WaitAsync(Safety);
        Assert.False(_listener.Pending());
        Assert.False(_proxy.Pending());
    }

    private static async Task Answer(Socket socket)
    {
        var buffer = new byte[4096];
        var request = new StringBuilder();
        while (!request.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
        {
            var read = await socket.ReceiveAsync(buffer, SocketFlags.None);
            if (read == 0)
            {
                return;
            }
            request.Append(Encoding.ASCII.GetString(buffer, 0, read));
        }
        await socket.SendAsync("HTTP/1.1 200 OK\r\nContent-Length: 2\r\nConnection: close\r\n\r\nok"u8.ToArray(), SocketFlags.None);
    }
}
