namespace Marlo.Player.Tests;

/// <summary>Which requests the tour's download hold keeps waiting, and how it lets them go.</summary>
public sealed class DownloadHoldTests
{
    public static TheoryData<string, bool> Requests => new()
    {
        // The update's files, the on-demand bundles and the background download ask by MD5.
        { "/cdn/v/1.0.0_a.1_b.1/Android/uipb/update?bf648be7b406fffb47052a4d32d39188", true },
        { "/cdn/v/1.0.0_a.1_b.1/Android/mergeconfig?2AC126D83FFDB54AD696C22F63047025", true },
        // The checks ask with a time stamp and must pass, or the update never reaches its download.
        { "/cdn/v/1.0.0_a.1_b.1/Android/version.txt?1798146638", false },
        { "/cdn/v/1.0.0_a.1_b.1/Android/assetlist", false },
        { "/cdn/v/1.0.0_a.1_b.1/Android/data/news?c064d74322c6e36789bb5a80ab7b215", false },
        { "/cdn/v/1.0.0_a.1_b.1/Android/data/news?c064d74322c6e36789bb5a80ab7b215g", false },
        // Not the content network.
        { "/directory?type=android&channel=1001", false },
        { "/app/sample.apk?bf648be7b406fffb47052a4d32d39188", false },
    };

    [Theory]
    [MemberData(nameof(Requests))]
    public void Only_content_files_asked_for_by_their_md5_wait_for_the_release(string request, bool held)
    {
        var hold = new DownloadHold();
        var answer = hold.BeforeRequest(request);

        Assert.Equal(held, !answer.IsCompleted);
        Assert.Equal(held ? 1 : 0, hold.Held);
        hold.Release();
        Assert.True(answer.IsCompleted);
    }

    [Fact]
    public void The_release_lets_every_held_download_go_and_later_ones_through()
    {
        var hold = new DownloadHold();
        var first = hold.BeforeRequest("/cdn/v/1/Android/a?bf648be7b406fffb47052a4d32d39188");
        var second = hold.BeforeRequest("/cdn/v/1/Android/b?c064d74322c6e36789bb5a80ab7b215a");
        Assert.Equal((2, 2), (hold.Held, hold.Waiting));
        Assert.False(first.IsCompleted || second.IsCompleted);

        hold.Release();
        hold.Release();

        Assert.True(first.IsCompleted && second.IsCompleted);
        Assert.True(hold.BeforeRequest("/cdn/v/1/Android/c?2ac126d83ffdb54ad696c22f63047025").IsCompleted);
        Assert.Equal((2, 0), (hold.Held, hold.Waiting));
    }
}
