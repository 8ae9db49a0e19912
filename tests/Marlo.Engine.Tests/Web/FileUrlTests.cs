/*
 * Pins down which URL forms count as local files and what path they give, with the query cut off.
 */
namespace Marlo.Engine.Tests;

public class FileUrlTests
{
    [Theory]
    [InlineData("file:///data/x/a.txt", "/data/x/a.txt")]
    [InlineData("file:////data/x/a.txt", "/data/x/a.txt")]
    [InlineData("file:/data/x", "/data/x")]
    [InlineData("FILE:///data/x", "/data/x")]
    [InlineData("file://localhost/data/x", "/data/x")]
    [InlineData("file:///data/x/assetlist?1700000000", "/data/x/assetlist")]
    [InlineData("file:////data/x/ui.bundle?d41d8cd98f00b204e9800998ecf8427e", "/data/x/ui.bundle")]
    public void FileUrlFormsGiveTheLocalPath(string url, string path)
    {
        Assert.True(FileUrl.TryGetLocalPath(url, out var local));
        Assert.Equal(path, local);
    }

    /// <summary>
    /// These name a remote host, a relative path, no file at all or too many slashes, and must be
    /// refused rather than guessed at.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1/data")]
    [InlineData("file://server/share/x")]
    [InlineData("file:relative/x")]
    [InlineData("file:///")]
    [InlineData("file://///too/many")]
    public void OtherFormsAreNotLocalPaths(string url) => Assert.False(FileUrl.TryGetLocalPath(url, out _));

    /// <summary>
    /// Without a file scheme, the question mark belongs to the file name and stays.
    /// </summary>
    [Fact]
    public void PlainPathsPassThrough() => Assert.Equal("/data/x?y", FileUrl.ToLocalPath("/data/x?y"));
}
