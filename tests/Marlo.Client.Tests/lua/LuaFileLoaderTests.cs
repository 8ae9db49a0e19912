/*
 * Checks how a script name leads to its text. LuaFileLoader drops folders, dots and a .lua ending,
 * and reads the flat file of that last name from luabytes. While a loader exists, reads through
 * LuaFileUtils.Instance reach it, and disposing it ends that. The static UnpackerScripts delegate
 * is the second source.
 */
using System.Text;
using Marlo.Core;
using Marlo.Engine;

namespace Marlo.Client.Tests.Lua;

public class LuaFileLoaderTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly LuaFileLoader _loader = new();

    public LuaFileLoaderTests()
    {
        var folder = Path.Combine(AppInfo.PersistentDataPath, LuaFileLoader.LuaFolder);
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "Main"), "-- main");
        File.WriteAllText(Path.Combine(folder, "LoginView"), "-- login");
    }

    public void Dispose()
    {
        // Static, so it would otherwise answer for later tests.
        LuaFileLoader.UnpackerScripts = null;
        _loader.Dispose();
        _host.Dispose();
    }

    /// <summary>
    /// An unknown name gives an empty array and no exception.
    /// </summary>
    [Theory]
    [InlineData("Main", "-- main")]
    [InlineData("Main.lua", "-- main")]
    [InlineData("game/Main", "-- main")]
    [InlineData("game.Main", "-- main")]
    [InlineData("ui.login.LoginView", "-- login")]
    [InlineData("ui/login/LoginView.lua", "-- login")]
    [InlineData("Missing", "")]
    public void ReadsTheFlatFileOfTheLastNameSegment(string name, string expected) =>
        Assert.Equal(expected, Encoding.UTF8.GetString(LuaFileUtils.Instance.ReadFile(name)));

    [Fact]
    public void TheUnpackersMemoryServesOnlyWhatIsNotOnDisk()
    {
        var asked = new List<string>();
        LuaFileLoader.UnpackerScripts = name =>
        {
            asked.Add(name);
            return name == "Fresh" ? Encoding.UTF8.GetBytes("-- fresh") : null;
        };
        Assert.Equal("-- fresh", Encoding.UTF8.GetString(_loader.ReadFile("game.Fresh")));
        Assert.Equal("-- main", Encoding.UTF8.GetString(_loader.ReadFile("Main.lua")));
        Assert.Empty(_loader.ReadFile("Other"));
        // The delegate gets the reduced name, Fresh for game.Fresh, and is not asked for Main,
        // which the disk supplies.
        Assert.Equal(new[] { "Fresh", "Other" }, asked);
    }

    [Fact]
    public void DisposingUninstallsTheLoader()
    {
        // The test class disposes the loader once more afterwards, so Dispose has to bear a second
        // call.
        _loader.Dispose();
        Assert.Empty(LuaFileUtils.Instance.ReadFile("Main"));
    }
}
