/*
 * Drives the update screen through its progress record. The constructor starts a headless host on
 * the sample package, loads the settings, adds the AppDefConfig object, then opens the screen with
 * _mvo and waits until it is shown. A test changes _mvo in place and runs a few frames so that the
 * screen can pick the change up, then reads the widgets through the static
 * UpdateProcessView.instance. Disposing the host ends the run.
 */
using Marlo.Client.Tests.Resource;
using Marlo.Client.Tests.Ui;
using Marlo.Core;
using Marlo.Engine;
using Marlo.Engine.Ui;
using Marlo.Resource;

namespace Marlo.Client.Tests.Update;

/// <summary>The update progress screen from the sample content's own bundle, driven by its progress record.</summary>
public class UpdateScreenTests : IDisposable
{
    private readonly HeadlessHost _host;
    private readonly UpdateStateMVo _mvo = new();
    private readonly AppDefConfig _tips;

    public UpdateScreenTests()
    {
        var package = ResourceFixture.SamplePackage;
        _host = new HeadlessHost(new HeadlessHostOptions { Platform = DevicePlatform.Desktop, PackagedDataFolder = package });
        ClientSettings.Current = ClientSettings.Load(Path.Combine(package, ClientSettings.FileName))!;
        _tips = new SceneObject(AppDefConfig.HostObjectName).AddComponent<AppDefConfig>();
        var shown = false;
        UpdateProcessView.Init(_mvo, () => shown = true);
        // Init answers through its callback once loading is done, so frames must run first; a test
        // that used View before that could find no screen. The wait gives up after 20 seconds of
        // real time.
        Assert.True(_host.RunUntil(() => shown, realTimeout: TimeSpan.FromSeconds(20)));
    }

    public void Dispose()
    {
        _host.Dispose();
    }

    private static UpdateProcessView View => UpdateProcessView.instance!;

    /// <summary>
    /// The two counts serve as file counts for Updating and as sizes for Uncompress. Percentages
    /// are cut, not rounded: 45 of 200 is 22.5 and reads 22%, and 0 of 0 reads 0%. The bar follows
    /// bytes, so 300 of 1000 gives 0.3, while a total of 0 bytes gives a full bar. A null fill
    /// means no fill is checked.
    /// </summary>
    public static TheoryData<UpdateState, int, int, long, long, string, float?> Records => new()
    {
        { UpdateState.Updating, 3, 10, 0, 0, "正在下载资源,共(3/10)", 1f },
        { UpdateState.Updating, 1, 4, 300, 1000, "正在下载资源,共(1/4)", 0.3f },
        { UpdateState.Uncompress, 45, 200, 0, 0, "正在解压资源(22%)", null },
        { UpdateState.Uncompress, 0, 0, 0, 0, "正在解压资源(0%)", null },
        { UpdateState.CheckUpdate, 0, 0, 0, 0, "正在检查资源更新...", null },
        { UpdateState.Connecting, 0, 0, 0, 0, "正在连接服务器...", null },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void TheTipLineAndBarFollowTheRecord(UpdateState state, int current, int total, long bytes, long totalBytes, string label, float? fill)
    {
        _mvo.m_updateState = state;
        (_mvo.m_currentUpdateCount, _mvo.m_totalUpdateCount, _mvo.m_currentUpdateSize, _mvo.m_totalUpdateSize) = (current, total, bytes, totalBytes);
        (_mvo.m_currentUncompressSize, _mvo.m_totalUncompressSize) = (current, total);
        _host.RunFrames(2);
        Assert.Equal(label, View.updateTipsLabel!.Text);
        // For Uncompress both sides are false whatever the bar does, so its visibility is left
        // open there. Updating needs it active, and CheckUpdate and Connecting need it hidden.
        Assert.Equal(fill != null, View.spProcess!.SceneObject.ActiveSelf && state != UpdateState.Uncompress);
        if (fill != null)
        {
            Assert.Equal(fill.Value, View.spProcess.FillAmount, 3);
        }
    }

    [Fact]
    public void TheAlertAsksForTheNewPackageOrOffersOnlyToQuit()
    {
        var alert = View.alertWidget;
        _mvo.m_updateState = UpdateState.NoFreeSpace;
        _host.RunFrames(2);
        Assert.True(alert.go!.ActiveSelf);
        Assert.Equal(_tips.strTipsNoFreeSpace, alert.txtTips!.Text);
        // With one choice left, the right button moves to the middle at x 0; when both show, it
        // stands at 130.
        Assert.Equal((false, true, 0f), (alert.btnLeft!.ActiveSelf, alert.btnRight!.ActiveSelf, alert.btnRight.Transform.LocalPosition.X));

        _mvo.m_updateState = UpdateState.StartDownApp;
        _host.RunFrames(2);
        Assert.Equal(_tips.strTipsApp, alert.txtTips.Text);
        Assert.Equal((true, true, 130f), (alert.btnLeft.ActiveSelf, alert.btnRight.ActiveSelf, alert.btnRight.Transform.LocalPosition.X));

        // Sent to the store instead of downloading: the state stays where it was.
        var before = AppDefConfig.updateAppType;
        // The setting is static and outlives this test, hence the restore in the finally block.
        AppDefConfig.updateAppType = UpdateAppType.GotoStore;
        try
        {
            new WindowPointer(_host).Click(alert.btnLeft);
            Assert.Equal(UpdateState.StartDownApp, _mvo.m_updateState);
            Assert.Contains(ResourcePath.GetLoadAppUrl(), _host.World.App.OpenedUrls);
        }
        finally
        {
            AppDefConfig.updateAppType = before;
        }
        // Checked before the click, so that the quit request can only come from the right button.
        Assert.False(_host.World.App.QuitRequested);
        new WindowPointer(_host).Click(alert.btnRight);
        Assert.True(_host.World.App.QuitRequested);
    }

    [Fact]
    public void TheScreenClosesItselfAboutTwoSecondsAfterTheEnd()
    {
        _mvo.m_updateState = UpdateState.End;
        _host.RunFrames(2, 0.1f);
        Assert.Equal(_tips.strTipsDownResEnd, View.updateTipsLabel!.Text);
        // Frames of 0.1 seconds make two seconds about 20 frames; the limit of 100 leaves room for
        // ten simulated seconds.
        Assert.True(_host.RunUntil(() => UpdateProcessView.instance == null, maxFrames: 100, seconds: 0.1f));
    }

    /// <summary>
    /// The version goes between the last path segment's name and its .apk ending, so a.apk/b.apk
    /// with version 3 gives b3.apk. An address without that ending gives null.
    /// </summary>
    [Theory]
    [InlineData("https://cdn.example/app/game_release.apk", "2.1.0", "game_release2.1.0.apk")]
    [InlineData("https://cdn.example/a.apk/b.apk", "3", "b3.apk")]
    [InlineData("https://cdn.example/app/download", "3", null)]
    public void ThePackageFileNameCarriesTheAppVersion(string url, string version, string? expected) =>
        Assert.Equal(expected, UpdateProcessView.AppFileName(url, version));
}
