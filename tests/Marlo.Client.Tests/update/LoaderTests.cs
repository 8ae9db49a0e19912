/*
 * Drives the bundle loaders directly, with no update involved, on real bundle files that Host
 * writes into a temporary package folder. Both tests create their own folder and headless host;
 * the host is declared last and so is disposed first, while its files still exist. Results are
 * read from loadState, the callback count and what Unload returns.
 */
using Marlo.Engine;
using Marlo.Resource;

namespace Marlo.Client.Tests.Update;

/// <summary>The loaders' states, unload rules and paths on real bundle files.</summary>
public class LoaderTests
{
    private static HeadlessHost Host(TempFolder package)
    {
        var host = new HeadlessHost(new HeadlessHostOptions { Platform = DevicePlatform.Desktop, PackagedDataFolder = package.Path });
        TestKeys.Install();
        Directory.CreateDirectory(package.Path + "/Android/font");
        foreach (var name in new[] { "ui/a", "ui/b", ABFileLoader.NeverUnloaded })
        {
            Directory.CreateDirectory(Path.GetDirectoryName(package.Path + "/Android/" + name)!);
            new BundleBuilder(name).AddText("main", name).WriteTo(package.Path + "/Android/" + name);
        }
        return host;
    }

    [Fact]
    public void TheCacheMarkRefusesExactlyOneUnloadAndTheFontIsNeverUnloaded()
    {
        using var package = new TempFolder();
        using var host = Host(package);
        // The name is given in capitals although the bundle was written as ui/a; the text check
        // below passes only if the load still reaches that file.
        var a = new ABFileLoader("UI/A", true);
        var b = new ABFileLoader("ui/b", false);
        a.listDeps.Add(b);
        b.listDeps.Add(a);
        a.Load(null, LoadType.Stream);
        b.Load(null, LoadType.Stream);
        Assert.Equal("ui/a", a.MainAsset<TextAsset>()!.Text);
        // A dependency cycle ends the walk instead of recursing for ever.
        a.SetCache(true);
        // Tuple parts run left to right, so a is asked before b. Both refuse although only a was
        // marked by name, and the second round succeeds because one refusal uses the mark up.
        Assert.Equal((false, false), (a.Unload(true), b.Unload(true)));
        Assert.Equal((true, true), (a.Unload(true), b.Unload(true)));
        Assert.Equal(LoadState.None, a.loadState);

        var font = new ABFileLoader(ABFileLoader.NeverUnloaded, true);
        font.Load(null, LoadType.Stream);
        font.SetCache(true);
        // The cache mark would explain one refusal; the second shows that this name is refused
        // regardless of the mark.
        Assert.False(font.Unload(true));
        Assert.False(font.Unload(true));
        Assert.NotNull(font.abFile);
        Assert.Equal(string.Empty, font.GetPath(LoadType.Other));
        Assert.Equal(string.Empty, font.GetPath(42));
    }

    [Fact]
    public void AWwwLoaderAfterABlockingLoadHoldsNoBundleAndAnUnloadDisposesItsRequest()
    {
        using var package = new TempFolder();
        using var host = Host(package);
        var www = new ABWwwLoader("ui/a", false, true);
        var calls = 0;
        www.Load(_ => calls++, LoadType.Stream);
        Assert.Equal((LoadState.Loaded, 1), (www.loadState, calls));
        Assert.True(www.bytes.Length > 0);
        Assert.Null(www.abFile);
        www.Load(_ => calls++, LoadType.Stream);
        Assert.Equal(1, calls);
        // Here false does not mean that nothing happened: the state and bytes are reset all the
        // same.
        Assert.False(www.Unload(true));
        Assert.Equal((LoadState.None, 0, (string?)null), (www.loadState, www.bytes.Length, www.text));

        var missing = new AbWwwStreamLoader("ui/none", FileType.Ab, true);
        var owner = new SceneObject("Owner").AddComponent<Probe>();
        var ended = 0;
        owner.StartTask(missing.LoadAsync(_ => ended++, LoadType.Stream));
        // The limits turn a callback that never comes into a failed assertion instead of an
        // endless wait.
        host.RunUntil(() => ended > 0, maxFrames: 1000, realTimeout: TimeSpan.FromSeconds(10));
        Assert.Equal((1, LoadState.None), (ended, missing.loadState));
    }

    private sealed class Probe : Component
    {
    }
}
