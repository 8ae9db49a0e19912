/*
 * Covers two parts of DirectoryRequests: how ListsDevice reads a white list answer, and how the
 * directory request is put together. The second test serves both addresses from a loopback web
 * server, writes a version file, and records the query that reaches the directory address. The url
 * callback turns the listed flag and the version text into that query, so the query shows what the
 * two earlier answers became.
 */
using System.Collections.Concurrent;
using Marlo.Resource;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Marlo.Client.Tests.Update;

/// <summary>The discovery's chained requests: the directory request leaves once both answers are in, with no frame run.</summary>
public sealed class DirectoryRequestsTests : IDisposable
{
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    /// <summary>
    /// Three outcomes are kept apart: true for an array holding the name, false for an array
    /// without it, even with entries that are not strings, and null when the answer is no JSON
    /// array.
    /// </summary>
    public static TheoryData<string?, bool?> WhiteLists => new()
    {
        { """["other", "dev-1"]""", true },
        { """["other", 7, null]""", false },
        { "[]", false },
        { """{"dev-1": true}""", null },
        { "not json", null },
        { "", null },
        { null, null },
    };

    [Theory]
    [MemberData(nameof(WhiteLists))]
    public void TheWhiteListNamesTheDeviceOnlyAsAnArrayEntry(string? answer, bool? expected) =>
        Assert.Equal(expected, DirectoryRequests.ListsDevice(answer, "dev-1"));

    [Theory]
    [InlineData("""["dev-1"]""", false, "test=1&ver=1.2.3:4:5")]
    [InlineData("""["dev-2"]""", false, "test=0&ver=1.2.3:4:5")]
    [InlineData("""["dev-2"]""", true, "test=1&ver=1.2.3:4:5")]
    [InlineData("broken", false, "test=0&ver=1.2.3:4:5")]
    public async Task TheDirectoryIsAskedWithTheAnswersOfBothWithoutAFrame(string whiteList, bool isListedAlready, string query)
    {
        // The server handler adds from its own thread, and the test thread blocks in TryTake until
        // the query is there.
        var asked = new BlockingCollection<string>();
        var (app, address) = await LoopbackWeb.StartAsync(web =>
        {
            web.MapGet("/white", () => Results.Text(whiteList));
            web.MapGet("/dir", (HttpRequest request) =>
            {
                asked.Add(request.QueryString.Value ?? string.Empty);
                return Results.Text("{}");
            });
        });
        await using var _ = app;
        var version = _temp.File("version.txt");
        File.WriteAllText(version, "1.2.3:4:5\n");

        var requests = new DirectoryRequests(address + "/white", version, "dev-1", isListedAlready,
            (isListed, text) => address + "/dir?test=" + (isListed ? 1 : 0) + "&ver=" + text);

        // Nothing runs frames here: the directory request leaves from the thread that completed the others.
        Assert.True(asked.TryTake(out var seen, TimeSpan.FromSeconds(30)));
        Assert.Equal("?" + query, seen);
        // The query is recorded before the answer is sent, so the text can be read only once
        // keepWaiting drops.
        Assert.True(SpinWait.SpinUntil(() => !requests.keepWaiting, TimeSpan.FromSeconds(30)));
        Assert.Equal("{}", requests.directory.Text);
    }
}
