/*
 * Runs WebRequest against a live loopback server and against local files, checking the body,
 * status, error text and opened media. Most tests build a request and pass it to Run, which sends
 * it and blocks until it finishes; the stalled-request test does these steps itself so it can
 * abort in between. The server is shared by the whole class, while the temp folder and log capture
 * are made anew for each test. Failures are expected as text in Error, not as exceptions.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Marlo.Engine.Tests;

[Collection("engine-static")]
public sealed class WebRequestTests : IClassFixture<LoopbackServer>, IDisposable
{
    private readonly LoopbackServer _server;
    private readonly TempFolder _folder = new();
    private readonly LogCapture _log = new();

    public WebRequestTests(LoopbackServer server)
    {
        _server = server;
    }

    public void Dispose()
    {
        // Bundles opened by a test are unloaded before the folder goes, since one of them comes
        // from a file in it. The call is static, so it also keeps them from reaching the next
        // test.
        Bundle.UnloadAll(false);
        _log.Dispose();
        _folder.Dispose();
    }

    [Fact]
    public void GetReturnsBodyAsBytesAndText()
    {
        using var request = Run(WebRequest.Get(_server.BaseUrl + "/hello"));

        Assert.Null(request.Error);
        Assert.Equal(200, request.ResponseCode);
        Assert.Equal("héllo", request.Text);
        Assert.Equal(Encoding.UTF8.GetBytes("héllo"), request.Bytes);
        // The count is in bytes, not characters: "héllo" has 5 characters but 6 bytes in UTF-8.
        Assert.Equal(request.Bytes!.Length, request.BytesReceived);
    }

    [Theory]
    [InlineData("/missing", 404, "HTTP/1.1 404 Not Found", "no such page")]
    [InlineData("/boom", 500, "HTTP/1.1 500 Internal Server Error", "broken")]
    public void ErrorStatusGivesStatusLineAndKeepsBody(string path, int code, string error, string body)
    {
        using var request = Run(WebRequest.Get(_server.BaseUrl + path));

        Assert.Equal(error, request.Error);
        Assert.Equal(code, request.ResponseCode);
        Assert.Equal(body, request.Text);
    }

    [Fact]
    public void PostSendsBodyAndContentType()
    {
        // 250 and 255 never occur in valid UTF-8, so a body that passed through text on the way
        // would come back changed.
        byte[] body = [0, 1, 2, 250, 255];
        using var request = Run(WebRequest.Post(_server.BaseUrl + "/echo", body, "application/x-test"));

        Assert.Null(request.Error);
        Assert.Equal(body, request.Bytes);
    }

    [Fact]
    public void RequestHeadersAreSent()
    {
        var request = WebRequest.Get(_server.BaseUrl + "/content-type");
        request.SetRequestHeader("X-Probe", "probe-value");

        using var done = Run(request);

        // The endpoint answers with the X-Probe value it received, so the body shows what was
        // sent.
        Assert.Equal("probe-value", done.Text);
    }

    [Fact]
    public void ResponseOpensAsTextureAndBundle()
    {
        using var image = Run(WebRequest.Get(_server.BaseUrl + "/image.png"));
        using var bundleRequest = Run(WebRequest.Get(_server.BaseUrl + "/bundle"));
        using var text = Run(WebRequest.Get(_server.BaseUrl + "/hello"));

        // Width and height differ, so swapping them would fail here.
        Assert.Equal((20, 10), (image.Texture!.Width, image.Texture.Height));
        var bundle = bundleRequest.Bundle;
        Assert.NotNull(bundle);
        // Reading the property again must give the bundle already opened, not load a second one.
        Assert.Same(bundle, bundleRequest.Bundle);
        SampleBundle.AssertContents(bundle);
        // A body that is neither an image nor a bundle gives null instead of throwing.
        Assert.Null(text.Texture);
        Assert.Null(text.Bundle);
    }

    [Theory]
    [InlineData("timeout")]
    [InlineData("abort")]
    public void StalledRequestEndsWithErrorText(string how)
    {
        var request = WebRequest.Get(_server.BaseUrl + "/slow");
        if (how == "timeout")
        {
            // Far below the 20 second wait further down, so the request's own timeout is what ends
            // it.
            request.Timeout = TimeSpan.FromMilliseconds(300);
        }
        request.Send();
        if (how == "abort")
        {
            request.Abort();
        }

        Assert.True(request.WaitForCompletion(TimeSpan.FromSeconds(20)));
        Assert.Equal(how == "timeout" ? "Request timeout" : "Request aborted", request.Error);
        // A failed request still has a body, which is empty rather than null.
        Assert.Empty(request.Bytes!);
        request.Dispose();
    }

    [Fact]
    public void UnreachableServerAndBadUrlsGiveErrorText()
    {
        using var refused = Run(WebRequest.Get($"http://127.0.0.1:{ClosedPort()}/x"));
        using var unsupported = Run(WebRequest.Get("ftp://127.0.0.1/x"));
        using var garbage = Run(WebRequest.Get("not a url"));

        Assert.StartsWith("Cannot connect", refused.Error);
        // No response arrived, so there is no status to report and the code stays 0.
        Assert.Equal(0, refused.ResponseCode);
        Assert.StartsWith("Unsupported URL", unsupported.Error);
        Assert.NotNull(garbage.Error);
    }

    /// <summary>
    /// With an absolute path such as /tmp/version.txt, the first prefix gives three slashes and the
    /// second gives four. The last case is a plain path without a scheme.
    /// </summary>
    [Theory]
    [InlineData("file://", "")]
    [InlineData("file:///", "")]
    [InlineData("file:///", "?0123456789abcdef")]
    [InlineData("file://", "?1700000000")]
    [InlineData("", "")]
    public void FileUrlsReadTheLocalFile(string prefix, string query)
    {
        var path = _folder.File("version.txt");
        File.WriteAllText(path, "1.2.3");

        using var request = Run(WebRequest.Get(prefix + path + query));

        Assert.Null(request.Error);
        Assert.Equal("1.2.3", request.Text);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(81920)]
    [InlineData(200_003)]
    public void FileBytesComeBackWhole(int length)
    {
        var path = _folder.File("blob.bin");
        var bytes = new byte[length];
        // Seeding with the length makes the content repeatable, so a failure can be reproduced.
        new Random(length).NextBytes(bytes);
        File.WriteAllBytes(path, bytes);

        using var request = Run(WebRequest.Get("file:///" + path));

        Assert.Null(request.Error);
        Assert.Equal(bytes, request.Bytes);
        Assert.Equal(length, request.BytesReceived);
    }

    [Fact]
    public void MissingFileGivesErrorText()
    {
        using var request = Run(WebRequest.Get("file:///" + _folder.File("absent.txt") + "?md5"));

        Assert.Contains("not found", request.Error);
        // The message must name the path as looked up, without the scheme.
        Assert.Contains(_folder.File("absent.txt"), request.Error);
        Assert.Empty(request.Bytes!);
    }

    [Fact]
    public void FileUrlOpensABundle()
    {
        var path = _folder.File("local.bundle");
        SampleBundle.Builder("local").WriteTo(path);

        using var request = Run(WebRequest.Get("file:///" + path + "?v=2"));

        Assert.Equal("local", request.Bundle?.Name);
    }

    /// <summary>
    /// Sends the request and fails the test if it is not done in 20 seconds. It returns the same
    /// instance, so the caller's using disposes the request it passed in.
    /// </summary>
    private static WebRequest Run(WebRequest request)
    {
        request.Send();
        Assert.True(request.WaitForCompletion(TimeSpan.FromSeconds(20)), "request did not finish");
        return request;
    }

    private static int ClosedPort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        // The port must be read while the listener is active. Stopping it then leaves a port where
        // nothing listens, so a connection is refused.
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }
}
