/*
 * Checks that three separate ways of fetching a file all obey the proxy set in HttpPolicy. An
 * origin server holds a random body, and a FaultServer in front of it acts as the proxy and counts
 * requests by path. Each case fetches the origin's address, compares the bytes, and then needs the
 * proxy's count to show that the request passed through it.
 */
using System.Net;
using System.Security.Cryptography;
using Marlo.Engine;
using Marlo.Resource;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Marlo.Client.Tests.Update;

/// <summary>The engine's requests, the content downloads and the app-package transfer follow one HTTP policy.</summary>
[Collection(ProcessWideCollection.Name)]
public sealed class HttpPolicyTests : IAsyncLifetime
{
    private static readonly byte[] s_body = RandomNumberGenerator.GetBytes(50_000);
    private WebApplication m_origin = null!;
    private FaultServer m_proxy = null!;
    private string m_url = string.Empty;

    public async Task InitializeAsync()
    {
        (m_origin, var origin) = await LoopbackWeb.StartAsync(app =>
        {
            app.MapGet("/files/game.apk", () => Results.Bytes(s_body, "application/octet-stream", enableRangeProcessing: true));
            app.MapMethods("/files/game.apk", ["HEAD"], (HttpResponse r) => { r.ContentLength = s_body.Length; });
        });
        // The address names the origin, not the proxy, so a transfer that ignores the policy would
        // still succeed but leave the proxy's count at zero.
        m_url = origin + "/files/game.apk";
        // The proxy forwards what it is sent to the origin and counts it.
        m_proxy = await FaultServer.StartAsync(origin);
    }

    public async Task DisposeAsync()
    {
        // The proxy setting is static and would otherwise send later tests in this process to a
        // server that has stopped.
        HttpPolicy.Proxy = null;
        await m_proxy.DisposeAsync();
        await m_origin.DisposeAsync();
    }

    public static TheoryData<string> Paths => new() { "web request", "content download", "app package" };

    [Theory]
    [MemberData(nameof(Paths))]
    public void EveryTransferGoesThroughTheConfiguredProxy(string path)
    {
        using var folder = new TempFolder();
        // The origin is on loopback, so bypassing the proxy for local addresses would defeat the
        // test.
        HttpPolicy.Proxy = new WebProxy(m_proxy.BaseUrl) { BypassProxyOnLocal = false };
        var target = Path.Combine(folder.Path, "game.apk");
        switch (path)
        {
            case "web request":
                using (var request = Marlo.Engine.WebRequest.Get(m_url).Send())
                {
                    Assert.True(request.WaitForCompletion(TimeSpan.FromSeconds(30)));
                    Assert.Null(request.Error);
                    Assert.Equal(s_body, request.Bytes);
                }
                break;
            case "content download":
                var md5 = Convert.ToHexStringLower(MD5.HashData(s_body));
                var fetch = new WaitForFileFetch(m_url, target, md5, mustMatch: true, isZip: false);
                Assert.True(SpinWait.SpinUntil(() => !fetch.notComplete, TimeSpan.FromSeconds(30)));
                Assert.Null(fetch.error);
                Assert.Equal(s_body, File.ReadAllBytes(target));
                break;
            default:
                var download = new HttpDownload(m_url, folder.Path + "/", "game.apk");
                download.DownLoad();
                Assert.True(SpinWait.SpinUntil(() => download.isDone, TimeSpan.FromSeconds(30)));
                // Join waits for the transfer's worker to end before the file is read.
                Assert.True(download.Join(TimeSpan.FromSeconds(30)));
                Assert.Equal(s_body, File.ReadAllBytes(target));
                break;
        }
        // At least one, not exactly one, because a transfer may need several requests.
        Assert.True(m_proxy.Count("/files/game.apk") >= 1, path + " bypassed the proxy: " + m_proxy.Summary);
    }
}
