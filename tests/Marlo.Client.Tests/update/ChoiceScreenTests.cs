/*
 * Loads the choice screen through ChoiceAppInfoView.Init in a desktop host over the sample
 * package, drives it with pointer clicks and direct handler calls, and checks what it leaves
 * behind: one confirmation, the values in UpdateParmsData and AppInfo.Store, and a closed view
 * bundle. The constructor supplies the host and the client settings before the test body runs, and
 * Dispose shuts the host down.
 */
using Marlo.Client.Tests.Resource;
using Marlo.Core;
using Marlo.Engine;
using Marlo.Resource;

namespace Marlo.Client.Tests.Update;

/// <summary>The development choice screen from the sample content's bundles.</summary>
public class ChoiceScreenTests : IDisposable
{
    private readonly HeadlessHost _host;

    public ChoiceScreenTests()
    {
        var package = ResourceFixture.SamplePackage;
        _host = new HeadlessHost(new HeadlessHostOptions { Platform = DevicePlatform.Desktop, PackagedDataFolder = package });
        ClientSettings.Current = ClientSettings.Load(Path.Combine(package, ClientSettings.FileName))!;
    }

    public void Dispose()
    {
        _host.Dispose();
    }

    [Fact]
    public void TheTestRowShowsOnlyWithWanAndTheChoicesAreStoredAndApplied()
    {
        var confirmed = 0;
        var mono = new SceneObject("Mono").AddComponent<ActionMono>();
        ChoiceAppInfoView.Init(() => confirmed++, mono);
        // Init returns before the screen is there, so frames run until instance is set.
        Assert.True(_host.RunUntil(() => ChoiceAppInfoView.instance != null, realTimeout: TimeSpan.FromSeconds(20)));
        var view = ChoiceAppInfoView.instance!;
        var testRow = RkUICommonTools.GetChild(view.SceneObject, "test")!;
        // Starting choices: wan off, update on, test row hidden.
        Assert.Equal((false, true, false), (view.isWan, view.isUpdate, testRow.ActiveSelf));

        // The rows and the confirm button as a mouse clicks them, through the UI camera's hit test.
        var pointer = new Marlo.Client.Tests.Ui.WindowPointer(_host);
        pointer.Click(RkUICommonTools.GetChild(view.SceneObject, "wan")!);
        Assert.True(testRow.ActiveSelf);
        // Test is switched on while its row is visible; turning wan off then hides the row without
        // clearing the choice, which is stored as 1 further down.
        view.OnTestClick();
        view.OnWanClick();
        Assert.False(testRow.ActiveSelf);
        pointer.Click(RkUICommonTools.GetChild(view.SceneObject, "update")!);
        pointer.Click(RkUICommonTools.GetChild(view.SceneObject, "btn")!);

        Assert.Equal(1, confirmed);
        Assert.Null(ChoiceAppInfoView.instance);
        Assert.Equal((NetworkType.LAN, VersionType.ReleaseCDN, false), (UpdateParmsData.networkType, UpdateParmsData.versionType, UpdateParmsData.isUpdate));
        Assert.Equal((0, 1, 0), (AppInfo.Store.GetInt(ChoiceAppInfoView.KeyWan), AppInfo.Store.GetInt(ChoiceAppInfoView.KeyTest), AppInfo.Store.GetInt(ChoiceAppInfoView.KeyUpdate)));
        // The three bundles were closed with the screen: the resource manager can open them again.
        Assert.DoesNotContain(Bundle.LoadedBundles, b => b.Name == UpdateManager.UpdateViewBundle);
    }
}
