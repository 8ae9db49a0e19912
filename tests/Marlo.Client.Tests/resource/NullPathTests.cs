/*
 * Passes null as the path to the public operations of the resource manager and the UI model
 * manager and checks both the answer and the absence of side effects. Each operation is a delegate
 * in s_cases that turns its outcome into text, picked by name from the theory's data. The test
 * loads one real bundle first, lists the loaders before and after the call, and expects the two
 * lists to be equal.
 */
using Marlo.Core;
using Marlo.Engine;
using Marlo.Resource;

namespace Marlo.Client.Tests.Resource;

/// <summary>A missing path (a script passing nil) is answered as an unknown one and changes nothing.</summary>
public class NullPathTests : IDisposable
{
    private readonly HeadlessHost _host;

    public NullPathTests()
    {
        var package = ResourceFixture.TextBundles(new[] { ("t/x", Array.Empty<string>()) });
        _host = new HeadlessHost(new HeadlessHostOptions { Platform = DevicePlatform.Desktop, PackagedDataFolder = package });
        ClientSettings.Current = ClientSettings.Load(Path.Combine(package, ClientSettings.FileName))!;
    }

    public void Dispose()
    {
        _host.Dispose();
    }

    private static ResourceManager Rm => ResourceManager.Instance;

    /// <summary>
    /// Joins the object's type name and the passed-through argument: a null object with "p" gives
    /// "none:p".
    /// </summary>
    private static string Answer(object? obj, object? parms) => (obj == null ? "none" : obj.GetType().Name) + ":" + parms;

    /// <summary>Each case gives its answers as text: what its callback got, or what it returned.</summary>
    private static readonly Dictionary<string, Func<SceneObject, List<string>, string>> s_cases = new()
    {
        ["Load"] = (_, got) =>
        {
            // No frame is run before the answers are read, so the callback has to come within the
            // call; a later one would leave the text empty.
            Rm.Load(null, (obj, parms) => got.Add(Answer(obj, parms)), "p", true);
            return string.Join("|", got);
        },
        ["Unload"] = (_, _) => Rm.Unload(null, true, true).ToString(),
        ["Cache"] = (_, _) =>
        {
            Rm.Cache(null);
            return "";
        },
        ["GetAbName"] = (_, _) => string.Join(",", Rm.GetAbName(null)),
        ["GetAssetObject"] = (_, got) =>
        {
            UIModelManager.Instance.GetAssetObject(null, (obj, parms) => got.Add(Answer(obj, parms)), true, "p");
            return string.Join("|", got);
        },
        ["GetUIObject"] = (parent, got) =>
        {
            UIModelManager.Instance.GetUIObject(null, (obj, parms) => got.Add(Answer(obj, parms)), parent, true, "p");
            // The child count shows that nothing was attached to the parent.
            return string.Join("|", got) + " children:" + parent.Transform.ChildCount;
        },
        ["UnLoad"] = (_, _) =>
        {
            UIModelManager.Instance.UnLoad(null, true);
            return "";
        },
    };

    [Theory]
    [InlineData("Load", "none:p")]
    [InlineData("Unload", "False")]
    [InlineData("Cache", "")]
    [InlineData("GetAbName", ",")]
    [InlineData("GetAssetObject", "none:p")]
    [InlineData("GetUIObject", "none:p children:0")]
    [InlineData("UnLoad", "")]
    public void ANullPathIsAnsweredAsAnUnknownOneAndChangesNothing(string operation, string expected)
    {
        // A bundle is loaded beforehand so that there is real state a null path could disturb.
        var answered = false;
        Rm.Load("t/x", (_, _) => answered = true, null, true);
        Assert.True(_host.RunUntil(() => answered, realTimeout: TimeSpan.FromSeconds(10)));
        var parent = new SceneObject("parent");
        var loadersBefore = Loaders();

        Assert.Equal(expected, s_cases[operation](parent, new List<string>()));

        Assert.Equal(loadersBefore, Loaders());
        // The known bundle must keep its one use and stay loaded.
        Assert.Equal((1L, LoadState.Loaded), (Rm.FindLoader("t/x")!.intRefCount, Rm.FindLoader("t/x")!.loadState));
    }

    /// <summary>
    /// Reads the loader table through the log: ListLoader prints it, and only lines added since the
    /// call that begin with "path:" are kept. Comparing these texts catches an added or removed
    /// loader as well as a change in any value printed.
    /// </summary>
    private string[] Loaders()
    {
        var start = _host.Logs.Count;
        Rm.ListLoader();
        return _host.Logs.Skip(start).Select(l => l.Message).Where(m => m.StartsWith("path:", StringComparison.Ordinal)).ToArray();
    }
}
