using System.Collections;
using Marlo.Core;
using Marlo.Engine;
using Marlo.Resource;

namespace Marlo.Client.Tests.Resource;

/// <summary>A script loads an atlas by its asset path from the sample content, as a screen sets its sprites' atlas.</summary>
public class AtlasPathTests : IDisposable
{
    private readonly HeadlessHost _host;

    public AtlasPathTests()
    {
        var package = ResourceFixture.SamplePackage;
        _host = ResourceFixture.StartHost(package);
    }

    public void Dispose()
    {
        _host.Dispose();
    }

    [Fact]
    public void AnAtlasPathAnswersTheSpriteAtlas()
    {
        using var lua = new LuaRuntime();
        lua.DoString("""
            Marlo.Resource.ResourceManager.Instance:Load("UIAtlas/atlaslogin", function(obj, parms) got = obj end, nil, true)
            """);
        Assert.True(_host.RunUntil(() => lua.GetGlobal("got") != null, realTimeout: TimeSpan.FromSeconds(10)));
        var atlas = Assert.IsType<SpriteAtlas>(lua.GetGlobal("got"));
        Assert.NotEmpty(atlas.SpriteNames);
    }
}
