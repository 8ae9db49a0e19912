using Marlo.Core;

namespace Marlo.Client.Tests;

public class PathGuardTests
{
    [Theory]
    [InlineData("uipb/update", true)]
    [InlineData("luabytes/main.lua", true)]
    [InlineData("a..b/c", true)]
    [InlineData("..hidden", true)]
    [InlineData("", true)]
    [InlineData("..", false)]
    [InlineData("a/..", false)]
    [InlineData("a/../b", false)]
    [InlineData("a\\..\\b", false)]
    [InlineData("/abs", false)]
    [InlineData("\\abs", false)]
    [InlineData("c:relative", false)]
    [InlineData("D:\\x", false)]
    public void Only_names_that_stay_inside_their_folder_pass(string name, bool confined)
    {
        Assert.Equal(confined, PathGuard.IsConfined(name));
    }
}
