/*
 * Checks both ends of a screenshot request: the Lua call that files it and the window that carries
 * it out. No window exists here, so the tests play its part: they set CanCapture, take requests
 * with TryTakeCapture and call Done themselves. The boolean Save returns only tells whether the
 * request was accepted; whether the picture was saved reaches the script later, through its
 * callback.
 */
using Marlo.Engine;

namespace Marlo.Client.Tests.Lua;

/// <summary>The script call that asks the window for a picture of the screen inside the data folder.</summary>
public sealed class ScreenshotTests : LuaStateFixture
{
    [Fact]
    public void AScriptAsksForAPngInTheDataFolderAndLearnsWhetherItWasSaved()
    {
        // What the window does: it says it can take pictures, and takes the requests after drawing.
        _host.World.Screen.CanCapture = true;

        Assert.Equal(true, Eval("Marlo.Core.Screenshot.Save('shots/shop.png', function(saved) result = saved end)"));
        Assert.Equal(true, Eval("Marlo.Core.Screenshot.Save('plain.PNG')"));

        // Requests come out in the order they were made, and a call without a callback leaves Done
        // null.
        Assert.True(_host.World.Screen.TryTakeCapture(out var first));
        Assert.Equal(Path.GetFullPath(Path.Combine(AppInfo.PersistentDataPath, "shots", "shop.png")), first.Path);
        Assert.True(_host.World.Screen.TryTakeCapture(out var second));
        Assert.Null(second.Done);
        Assert.False(_host.World.Screen.TryTakeCapture(out _));
        // Still nil, because the callback must wait until the window reports through Done.
        Assert.Null(Eval("result"));
        first.Done!(true);
        Assert.Equal(true, Eval("result"));
    }

    /// <summary>
    /// The second path enters one folder and climbs two, so it ends one level above the data folder
    /// although it starts inside it.
    /// </summary>
    [Theory]
    [InlineData("../outside.png")]
    [InlineData("shots/../../outside.png")]
    [InlineData("/tmp/outside.png")]
    [InlineData("C:/outside.png")]
    [InlineData("shots\\a.png")]
    [InlineData("picture.jpg")]
    [InlineData("")]
    public void APathOutsideTheDataFolderOrNotAPngIsRefused(string path)
    {
        _host.World.Screen.CanCapture = true;
        _lua.SetGlobal("path", path);
        Assert.Equal(false, Eval("Marlo.Core.Screenshot.Save(path)"));
        Assert.False(_host.World.Screen.TryTakeCapture(out _));
        Assert.Contains(_host.Logs, l => l.Type == LogType.Error && l.Message.StartsWith("Screenshot: ", StringComparison.Ordinal));
    }

    [Fact]
    public void WithoutAWindowNothingIsAskedAndTheScriptIsTold()
    {
        // CanCapture is left untouched here, which is what makes the call return false.
        Assert.Equal(false, Eval("Marlo.Core.Screenshot.Save('shot.png', function() called = true end)"));
        Assert.False(_host.World.Screen.TryTakeCapture(out _));
        Assert.True(_host.HasLog("Screenshot: no window draws this run", LogType.Warning));
    }
}
