/*
 * Runs the client's start-up pieces against a headless host and checks what they decide: when the
 * network is pumped, how launch parameters, free space, app versions and directory answers are
 * read, and which paths and URLs come out. A test that needs a scene creates the host first, then
 * the AppDefConfig object, and only then calls the code that reads them. Inputs come from theory
 * tables or are written into a temporary package folder. Several results and switches live in
 * static members that outlast a host, so tests that change them put some back in finally blocks.
 */
using Marlo.Core;
using Marlo.Engine;
using Marlo.Resource;

namespace Marlo.Client.Tests.Update;

/// <summary>The entry component's pumps and teardown, the launch parameters and the device queries.</summary>
public class StartUpTests
{
    /// <summary>
    /// Builds the entry scene in the order it depends on: host, keys, configuration object, then
    /// the entry component. With isDebugApp set beforehand, the component stops at the choice
    /// screen instead of starting up. The caller owns the returned host and must dispose it.
    /// </summary>
    private static (HeadlessHost host, ApplicationStart start) EntryWithoutStartUp(DevicePlatform platform = DevicePlatform.Desktop, string? package = null)
    {
        var host = new HeadlessHost(new HeadlessHostOptions { Platform = platform, PackagedDataFolder = package });
        TestKeys.Install();
        new SceneObject(AppDefConfig.HostObjectName).AddComponent<AppDefConfig>();
        // The choice screen path: nothing starts before the tester confirms.
        ApplicationStart.isDebugApp = true;
        var start = new SceneObject("GameMain").AddComponent<ApplicationStart>();
        return (host, start);
    }

    [Fact]
    public void TheGameNetworkIsPumpedAtMostOncePerFrameOnTheFirstFixedStepAfterIt()
    {
        try
        {
            var (host, start) = EntryWithoutStartUp();
            using var _host = host;
            var pumps = 0;
            // Swapping in a counting delegate makes each pump visible without a game connection.
            start.m_netPump = new FixedStepPump((_, _) => pumps++);
            GameTime.FixedDeltaTime = 0.02f;
            // The cases run in order on one host because unused time carries over. With a fixed
            // step of 0.02 s, the 0.005 s frame is too short for a step, and the 0.016 s frame
            // then brings the total to 0.021 s, enough for one.
            var cases = new (float frameSeconds, int expectedPumps, string why)[]
            {
                (0.1f, 1, "five fixed steps before one frame pump once"),
                (0.005f, 0, "a frame without a fixed step does not pump"),
                (0.016f, 1, "the next fixed step after it pumps once"),
            };
            // This first frame runs before counting begins; the loop zeroes the counter ahead of
            // each case, so whatever it pumps is not measured.
            host.Step(0.02f);
            foreach (var (frameSeconds, expected, why) in cases)
            {
                pumps = 0;
                host.Step(frameSeconds);
                Assert.True(expected == pumps, why + ": " + pumps);
            }
        }
        finally
        {
            // The switch is static, so it is cleared even when an assertion fails; otherwise a
            // later entry component would stop at the choice screen too.
            ApplicationStart.isDebugApp = false;
        }
    }

    [Fact]
    public void TheChoiceScreenConfirmStartsTheStartUpOnceAndTeardownRunsTwiceWithoutError()
    {
        var (host, start) = EntryWithoutStartUp(package: Marlo.Client.Tests.Resource.ResourceFixture.SamplePackage);
        using (host)
        {
            Assert.True(host.RunUntil(() => ChoiceAppInfoView.instance != null, realTimeout: TimeSpan.FromSeconds(10)));
            var view = ChoiceAppInfoView.instance!;
            Action confirm = view.OnGoClick;
            Assert.False(host.HasLog("---network is disconnect---"));
            // Cutting the network before the confirm holds the start-up in its waiting loop, where
            // its log lines can be counted.
            AppInfo.Reachability = NetworkReachability.NotReachable;
            confirm();
            // The second press must not start another task. The frame count below proves it: four
            // frames add four lines, while two tasks would add eight.
            confirm();
            host.RunFrames(2);
            // One start-up task waits for the network: one line per frame, not two.
            var before = host.Logs.Count(l => l.Message == "---network is disconnect---");
            host.RunFrames(4);
            Assert.Equal(before + 4, host.Logs.Count(l => l.Message == "---network is disconnect---"));
            ModulesLoader.Instance.InitModules();
            // Quit performs the first teardown, and leaving the using block disposes the host
            // afterwards, so the teardown code has to tolerate having already run.
            host.Quit();
            Assert.True(EngineUtils.bQuitApp);
            Assert.Null(AppFacde.Instance.RetrieveProxy(AppFacde.Lua));
            Assert.Null(GameNetWork.Instance.gameSocket);
        }
    }

    /// <summary>
    /// Fields are separated by semicolons; the second picks the network, the third the version
    /// type, the fourth isUpdate and the fifth isUseSDK. Matching is exact: in the last row "Wan",
    /// "nightly" and "TRUE" are not recognised and give LAN, Debug and false.
    /// </summary>
    public static TheoryData<string, bool, bool, NetworkType, VersionType, UpdateAppType> LaunchParameters => new()
    {
        { "2026-01-02;wan;release_cdn;true;false;2", true, false, NetworkType.WAN, VersionType.ReleaseCDN, UpdateAppType.DownApp },
        { "d;lan;release_ftp;false;true;2\n", false, true, NetworkType.LAN, VersionType.ReleaseFTP, UpdateAppType.GotoStore },
        { "d\r\n;Wan;nightly;TRUE;false;1", false, false, NetworkType.LAN, VersionType.Debug, UpdateAppType.GotoStore },
    };

    [Theory]
    [MemberData(nameof(LaunchParameters))]
    public void AndroidLaunchParametersAreReadFieldByField(string apkConfig, bool isUpdate, bool isUseSDK, NetworkType net, VersionType ves, UpdateAppType appType)
    {
        using var package = new TempFolder();
        File.WriteAllText(package.File("apk_config"), apkConfig);
        // The packaged folder is handed over as a file URL on Android, so apk_config must be in
        // place there before InitAppInfo reads it.
        using var host = new HeadlessHost(new HeadlessHostOptions { Platform = DevicePlatform.Android, PackagedDataFolder = "file://" + package.Path });
        NativeBridge.plugin = new SimulatedPhone();
        try
        {
            new SceneObject(AppDefConfig.HostObjectName).AddComponent<AppDefConfig>();
            UpdateParmsData.InitAppInfo();
            Assert.Equal((isUpdate, isUseSDK, net, ves, appType),
                (UpdateParmsData.isUpdate, UpdateParmsData.isUseSDK, UpdateParmsData.networkType, UpdateParmsData.versionType, AppDefConfig.updateAppType));
            // These values are the same for every row, which shows that they do not depend on
            // apk_config.
            Assert.Equal(("1001", "1001", "7", "none", "0"),
                (UpdateParmsData.strChanneld, UpdateParmsData.strGameChanneld, UpdateParmsData.strGameId, UpdateParmsData.strSdkName, UpdateParmsData.strSdkId));
            // The game state object is expected only when the SDK is off, so its absence must
            // equal isUseSDK.
            Assert.Equal(isUseSDK, SceneObject.Find(ApplicationStart.GameStateName) == null);
        }
        finally
        {
            NativeBridge.plugin = null;
            // InitAppInfo changes this static setting, so it goes back to DownApp for the tests
            // that follow.
            AppDefConfig.updateAppType = UpdateAppType.DownApp;
        }
    }

    /// <summary>
    /// The size is cut to whole megabytes before it is doubled, and the answer must be strictly
    /// greater than the sum. For 1048575 bytes that is 0 * 2 + 20, so 21 is enough; for 1048576
    /// bytes it is 1 * 2 + 20, so 22 fails and 23 passes.
    /// </summary>
    public static TheoryData<long, string, bool> FreeSpace => new()
    {
        { 0, "21", true },
        { 0, "20", false },
        { 1048575, "21", true },
        { 1048576, "22", false },
        { 1048576, "23", true },
        // Padding and line breaks around the number are the plug-in's, not part of the answer.
        { 0, "20\n", false },
        { 0, "21\n", true },
        { 0, " 21 ", true },
        { 0, "\t21\r\n", true },
        { 1048576, " 22\n", false },
        // An answer that is no number is no free space: the download must not go ahead on it.
        { 0, "", false },
        { 0, "lots", false },
        { 0, "2 1", false },
        { 0, "21MB", false },
        { 0, "99999999999999999999", false },
    };

    [Theory]
    [MemberData(nameof(FreeSpace))]
    public void FreeSpaceMustExceedTwiceTheDownloadPlusTwentyMegabytes(long bytes, string answer, bool enough)
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { Platform = DevicePlatform.Android });
        NativeBridge.plugin = new SimulatedPhone(new DeviceProfile { strFreeDiskSpaceText = answer });
        try
        {
            Assert.Equal(enough, PlatformIterface.Instance.IsEnoughFreeDisk(bytes));
            // Parsing the trimmed answer here separates two refusals: too little space stays
            // silent, while text that is no number, or one too large for a long, must also log an
            // error.
            var number = long.TryParse(answer.Trim(), out _);
            Assert.Equal(!number, host.HasLog("free space answer is not a number:", LogType.Error));
        }
        finally
        {
            NativeBridge.plugin = null;
            PlatformIterface.Reset();
        }
    }

    [Fact]
    public void WithoutAnOverrideTheFreeSpaceIsThatOfTheDataFoldersDrive()
    {
        using var folder = new TempFolder();
        var phone = new SimulatedPhone();
        // With no text set in a device profile, the phone measures the folder's drive. The answer
        // is in megabytes, hence the division by 1048576 in the next step.
        var reported = long.Parse(phone.CallWithReturn(InfoConfig.GetFreeDiskSpace, folder.Path));
        var real = new DriveInfo(folder.Path).AvailableFreeSpace / 1048576;
        // The drive changes as other processes write; a few hundred megabytes apart is the same drive.
        Assert.InRange(reported, real - 512, real + 512);
    }

    /// <summary>
    /// One larger server number at any position is enough, even when an earlier local number is
    /// higher: "1.5.3" against "1.4.9" is true because 9 exceeds 3. A missing third number against
    /// 0 does not count as newer.
    /// </summary>
    public static TheoryData<string, string, bool> AppVersions => new()
    {
        { "2.0.0", "1.5.0", true },
        { "1.5.0", "1.5.0", false },
        { "1.5.0", "1.5.1", true },
        { "1.5.3", "1.4.9", true },
        { "1.5", "1.5.0", false },
        { "x.y.z", "0.0.1", true },
    };

    [Theory]
    [MemberData(nameof(AppVersions))]
    public void EachNumberOfTheServersAppVersionIsComparedOnItsOwn(string local, string server, bool newer) =>
        Assert.Equal(newer, UpdateManager.HasNewApp(local, server));

    [Fact]
    public void PathsAndUrlsFollowThePlatformRules()
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { Platform = DevicePlatform.Android, PackagedDataFolder = "file:///pkg" });
        new SceneObject(AppDefConfig.HostObjectName).AddComponent<AppDefConfig>().isPreCdn = 0;
        ResourcePath.SetCdnPath("cdn.example:81/v/1", "");
        Assert.Equal("http://cdn.example:81/v/1/Android/", ResourcePath.resUrlPre);
        // The second argument becomes the query string, so a changed value gives a different URL
        // for the same file.
        Assert.Equal("http://cdn.example:81/v/1/Android/ui/a?0123", ResourcePath.GetServerFilePath("ui/a", "0123"));
        Assert.Equal("file:///pkg/Android/version.txt", ResourcePath.GetStreamWwwPath("version.txt"));
        Assert.Equal(("Main", "Script", "name"), (ResourcePath.GetLuaFileName("game.ui.Main"), ResourcePath.GetLuaFileName("a/b/Script"), ResourcePath.GetLuaFileName("name")));
        File.WriteAllBytes(ResourcePath.GetDecompressFilePath("empty"), Array.Empty<byte>());
        // A file of zero length counts as absent, although it exists on disk.
        Assert.False(ResourcePath.ExitsLocalFile("empty"));
        AppInfo.Store.SetString(InfoConfig.strRequestInfoUrl, "");
        Assert.Equal(AppDefConfig.Instance.strRequestHttpLan, ResourcePath.strRequestHttp);

        // A short list answer keeps what it could read and leaves the stored URL alone.
        ResourcePath.strRequestListInfo = "[\"http://dir\",\"\",\"\",\"\",\"http://white\"]";
        // The list is read by position: the first entry becomes the content address and the fifth
        // the white list address.
        Assert.Equal(("http://dir", "http://white"), (ResourcePath.strCdnHttp, ResourcePath.strWhiteListHttp));
        Assert.True(host.HasLog("back RequestHttpInfo parms error:", LogType.Error));
        Assert.Equal("", AppInfo.Store.GetString(InfoConfig.strRequestInfoUrl));
    }

    /// <summary>
    /// A null root marks an answer that must be refused. A string for apk_url or a null
    /// pre_cdn_domain is tolerated, but a number inside the apk_url array, an array for
    /// pre_cdn_domain, or a missing or numeric cdn_domain rejects everything.
    /// </summary>
    public static TheoryData<string, string?> DirectoryAnswers => new()
    {
        { "{\"cdn_domain\":\"cdn.a/v/1\",\"apk_url\":[\"http://a/g.apk\"]}", "http://cdn.a/v/1/Android/" },
        { "{\"cdn_domain\":\"cdn.a/v/1\",\"apk_url\":\"not an array\",\"pre_cdn_domain\":null}", "http://cdn.a/v/1/Android/" },
        { "{\"apk_url\":[]}", null },
        { "{\"cdn_domain\":7}", null },
        { "{\"cdn_domain\":\"cdn.a\",\"apk_url\":[7]}", null },
        { "{\"cdn_domain\":\"cdn.a\",\"pre_cdn_domain\":[]}", null },
        { "[\"cdn.a\"]", null },
        { "not json", null },
        { "", null },
    };

    [Theory]
    [MemberData(nameof(DirectoryAnswers))]
    public void ADirectoryAnswerIsTakenWholeOrNotAtAll(string answer, string? contentRoot)
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { Platform = DevicePlatform.Android });
        new SceneObject(AppDefConfig.HostObjectName).AddComponent<AppDefConfig>();
        // A known earlier root makes a refusal visible: the URL must still be built from "before",
        // with no part of the rejected answer applied.
        ResourcePath.SetCdnPath("before", "");
        Assert.Equal(contentRoot != null, UpdateManager.ApplyDirectoryAnswer(answer));
        Assert.Equal(contentRoot ?? "http://before/Android/", ResourcePath.resUrlNormal);
        Assert.Equal(contentRoot == null, host.HasLog("back cdn parms error:", LogType.Error));
    }
}
