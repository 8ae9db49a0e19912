/*
 * Checks how log lines are sorted into capped lists and how errors are posted as forms to a report
 * server. Each test calls Start, which builds the headless host, installs client settings, starts
 * Lua if a main script is given, and registers a new BugUploadProxy. The helpers then read either
 * that proxy's lists or the reports that the two loopback servers received. Settings, Lua host and
 * proxy registration are process-wide, so DisposeAsync undoes them after each test. Uploads finish
 * some frames after the log call, so tests run frames until the reports arrive.
 */
using Marlo.Core;
using Marlo.DevServices;
using Marlo.Engine;
using Marlo.Resource;

namespace Marlo.Client.Tests.Platform;

/// <summary>Error capture and reports against the development report endpoint on loopback, with a real Lua role table.</summary>
[Collection(ProcessWideCollection.Name)]
public sealed class BugUploadTests : IAsyncLifetime
{
    /// <summary>
    /// The strings contain a non-ASCII character, spaces and &amp; + = / ?, which would split or
    /// change a form value sent unencoded. TheFormCarriesTheRoleAndBothLinesEncoded compares them
    /// after the server has decoded them.
    /// </summary>
    private const string Role = """
        faceRoledata = { intServerId = 12, intRoleId = 3456, strRoleName = "龙 a&b+c=d e", strAccId = "acc/1?x", strPlatform = "android 9" }
        function MainStart() end
        """;

    /// <summary>
    /// Filled in by InitializeAsync and Start instead of a constructor, hence nullable; the
    /// properties below may be used only after those have run.
    /// </summary>
    private TempFolder? m_cdn;
    private DevServices.DevServices? m_lan;
    private DevServices.DevServices? m_wan;
    private HeadlessHost? m_host;
    private BugUploadProxy m_proxy = null!;
    /// <summary>
    /// Null means that no settings were installed when the test began.
    /// </summary>
    private ClientSettings? m_previousSettings;

    private HeadlessHost Host => m_host!;
    private DevServices.DevServices Lan => m_lan!;
    private DevServices.DevServices Wan => m_wan!;

    /// <summary>
    /// Both servers share one folder and one key, so a test tells them apart only by which Reports
    /// list receives the entry.
    /// </summary>
    public async Task InitializeAsync()
    {
        m_cdn = new TempFolder();
        m_lan = await DevServices.DevServices.StartAsync(new DevServicesOptions { CdnRoot = m_cdn.Path, PostKey = TestKeys.PostKey });
        m_wan = await DevServices.DevServices.StartAsync(new DevServicesOptions { CdnRoot = m_cdn.Path, PostKey = TestKeys.PostKey });
        try
        {
            // Reading Current throws when nothing has been installed yet; the catch records that
            // as null.
            m_previousSettings = ClientSettings.Current;
        }
        catch (InvalidOperationException)
        {
            m_previousSettings = null;
        }
    }

    /// <summary>
    /// Undoes Start from the end: proxy, Lua host, headless host, settings, and last the servers
    /// and their folder. The host may be null here if a test failed before Start created it.
    /// </summary>
    public async Task DisposeAsync()
    {
        AppFacde.Instance.RemoveProxy(AppFacde.ClientError);
        LuaLoadManager.Destroy();
        m_host?.Dispose();
        if (m_previousSettings != null)
        {
            ClientSettings.Current = m_previousSettings;
        }
        await m_lan!.DisposeAsync();
        await m_wan!.DisposeAsync();
        m_cdn!.Dispose();
    }

    /// <summary>
    /// A null main leaves Lua out, which is enough for tests that only look at the captured lines
    /// or the chosen address. lanUrl replaces just the LAN address, so a test can aim reports at a
    /// port where nothing answers.
    /// </summary>
    private void Start(string? main, DevicePlatform platform = DevicePlatform.Desktop, string? lanUrl = null)
    {
        m_host = new HeadlessHost(new HeadlessHostOptions { Platform = platform });
        if (main != null)
        {
            // The Lua host starts once the shader bundle is in; the preload installs its own settings.
            Marlo.Client.Tests.Resource.ResourceFixture.PreloadShaders(Host);
        }
        // Has to come after the preload, whose own settings would otherwise replace these and send
        // reports away from the test servers.
        ClientSettings.Current = new ClientSettings { strReportUrlLan = lanUrl ?? Lan.ReportUrl, strReportUrlWan = Wan.ReportUrl };
        if (main != null)
        {
            // The named object, the request list and the Main file are all in place before New,
            // because the assertion expects a running Lua host after one single step.
            new SceneObject(LuaLoadManager.HostObjectName);
            ResourcePath.strRequestListInfo = "[]";
            var folder = Path.Combine(AppInfo.PersistentDataPath, LuaFileLoader.LuaFolder);
            Directory.CreateDirectory(folder);
            File.WriteAllText(Path.Combine(folder, "Main"), main);
            LuaLoadManager.New();
            Host.Step();
            Assert.NotNull(LuaLoadManager.Instance);
        }
        // Created and registered last, so lines written while the host and Lua start up do not
        // land in its lists.
        m_proxy = new BugUploadProxy();
        AppFacde.Instance.RegisterProxy(m_proxy);
    }

    /// <summary>
    /// The GUID makes a message recognisable among lines that the host itself writes, so tests
    /// filter by it and do not count whole lists.
    /// </summary>
    private static string Unique(string what) => what + " " + Guid.NewGuid().ToString("N");

    /// <summary>
    /// A key without a list yields a new empty one that is not stored in the proxy.
    /// </summary>
    private List<LoginData> Category(string key) => m_proxy.data.TryGetValue(key, out var list) ? list : new List<LoginData>();

    /// <summary>
    /// Matches on the full message text; a report without that field counts as empty and so does
    /// not match a tag.
    /// </summary>
    private IReadOnlyList<ErrorReport> ReportsAbout(DevServices.DevServices services, string fragment) =>
        services.Reports.Where(r => (r["error_content"] ?? string.Empty).Contains(fragment, StringComparison.Ordinal)).ToList();

    /// <summary>
    /// Runs frames until at least count reports have arrived and returns false after ten real
    /// seconds. A surplus also satisfies it, so callers compare the exact set afterwards.
    /// </summary>
    private bool WaitForReports(DevServices.DevServices services, string fragment, int count) =>
        Host.RunUntil(() => ReportsAbout(services, fragment).Count >= count, realTimeout: TimeSpan.FromSeconds(10));

    /// <summary>
    /// Writes one line more than the cap and expects the oldest to be gone. With cap 5 the lines
    /// are #0 to #5 and the list keeps #1 to #5, in order. Error and Exception lines go to the same
    /// list.
    /// </summary>
    [Theory]
    [InlineData(LogType.Error, ClientErrorDef.listFaceError, 5)]
    [InlineData(LogType.Exception, ClientErrorDef.listFaceError, 5)]
    [InlineData(LogType.Warning, ClientErrorDef.listFaceWarning, 10)]
    [InlineData(LogType.Log, ClientErrorDef.listFaceLog, 40)]
    public void EachCategoryKeepsItsNewestLinesUpToItsCap(LogType type, string key, int cap)
    {
        Start(null);
        var tag = Unique("line");
        for (var i = 0; i <= cap; i++)
        {
            Log.Write(tag + " #" + i, type, "stack " + i);
        }
        var kept = Category(key).Where(d => d.strMessage.StartsWith(tag, StringComparison.Ordinal)).ToList();
        Assert.Equal(Enumerable.Range(1, cap).Select(i => tag + " #" + i), kept.Select(d => d.strMessage));
        Assert.Equal("stack " + cap, kept[^1].strStack);
        // The result belongs to upload records such as those in listTestError; a merely captured
        // line has none.
        Assert.All(kept, d => Assert.Null(d.result));
    }

    [Fact]
    public void AssertsAreNotKeptAndNothingIsKeptAfterTheModuleIsRemoved()
    {
        Start(null);
        var tag = Unique("assert");
        Log.Assert(tag);
        Assert.DoesNotContain(m_proxy.data.Values.SelectMany(l => l), d => d.strMessage == tag);
        // The test still holds the proxy object, so its lists stay readable after removal.
        // DisposeAsync removes the same name again, so removing an absent proxy has to be
        // harmless.
        AppFacde.Instance.RemoveProxy(AppFacde.ClientError);
        Log.Error(tag);
        Assert.DoesNotContain(m_proxy.data.Values.SelectMany(l => l), d => d.strMessage == tag);
    }

    [Fact]
    public void AWorkerLineIsCapturedOnceOnItsOwnThread()
    {
        Start(null);
        var tag = Unique("worker");
        var worker = new Thread(() => Log.Warning(tag));
        worker.Start();
        // Joining first means the line is already written; the frames after it give a second,
        // main-thread delivery the chance to show up and break the Single check.
        worker.Join();
        Host.RunFrames(3);
        Assert.Single(Category(ClientErrorDef.listFaceWarning), d => d.strMessage == tag);
    }

    [Fact]
    public void SameMessageAndTraceIsReportedOnceADifferentTraceAgain()
    {
        Start(Role);
        var tag = Unique("dup");
        Log.Write(tag, LogType.Error, "at A");
        Log.Write(tag, LogType.Error, "at A");
        Log.Write(tag, LogType.Exception, "at B");
        Assert.True(WaitForReports(Lan, tag, 2));
        // Two reports satisfy the wait, so these extra frames let a third one, for the repeated
        // line, arrive before the exact comparison.
        Host.RunFrames(10);
        Assert.Equal(new[] { "at A", "at B" }, ReportsAbout(Lan, tag).Select(r => r["error_content_cs"]).Order());
        // The success record is written on the client after the server has the report, so it needs
        // a wait of its own.
        Assert.True(Host.RunUntil(() => Category(ClientErrorDef.listTestError).Count(d => d.strMessage == tag) == 2, realTimeout: TimeSpan.FromSeconds(10)));
        Assert.All(Category(ClientErrorDef.listTestError).Where(d => d.strMessage == tag), d => Assert.Equal(BugUploadManager.ResultSus, d.result));
        Assert.Empty(ReportsAbout(Wan, tag));
    }

    /// <summary>
    /// The title is only the first line of the message, while the content keeps both lines. The
    /// order of the fields is checked too, and the server id 12 appears twice, as server_id and as
    /// serverNum.
    /// </summary>
    [Fact]
    public void TheFormCarriesTheRoleAndBothLinesEncoded()
    {
        Start(Role);
        var first = Unique("first line: 100% ünïcode & more+");
        var message = first + "\nsecond line";
        Log.Write(message, LogType.Error, "trace one\ntrace two");
        Assert.True(WaitForReports(Lan, first, 1));
        var report = ReportsAbout(Lan, first).Single();
        Assert.Equal(
            new[] { "server_id", "role_id", "role_name", "role_evn", "error_title", "error_content", "error_content_cs", "serverNum", "account_name" },
            report.Fields.Select(f => f.Key));
        Assert.Equal(
            new[] { "12", "3456", "龙 a&b+c=d e", "android 9", first, message, "trace one\ntrace two", "12", "acc/1?x" },
            report.Fields.Select(f => f.Value));
    }

    [Fact]
    public void FormIsRfc3986DataWithATrailingAmpersand()
    {
        // Letters, digits and ~ - . _ stay as they are, while space becomes %20, + becomes %2B, *
        // becomes %2A and the newline %0A. The title stops at the newline, and an empty account
        // still yields "account_name=&".
        var form = BugUploadManager.BuildForm(1, 2, "a b+", "x", "t~-._*\nz", "s", "");
        Assert.Equal("server_id=1&role_id=2&role_name=a%20b%2B&role_evn=x&error_title=t~-._%2A&error_content=t~-._%2A%0Az&error_content_cs=s&serverNum=1&account_name=&", form);
    }

    [Fact]
    public void WithoutTheRoleTableOrWithAWrongFieldNothingIsSent()
    {
        // The role id is a string, so building the form for the logged error fails with a
        // conversion error, which is logged in turn. A report about that second error would read
        // the same table and fail the same way, so it must stay out of m_logCache.
        Start("faceRoledata = { intRoleId = 'not a number' }\nfunction MainStart() end");
        var tag = Unique("typed");
        Log.Error(tag);
        Assert.True(Host.HasLog("field 'intRoleId' is a string, not number", LogType.Error));
        // The conversion failure is kept as a line but not reported as an error of its own.
        Assert.Contains(Category(ClientErrorDef.listFaceError), d => d.strMessage.Contains("intRoleId", StringComparison.Ordinal));
        Assert.DoesNotContain(BugUploadManager.Instance.m_logCache, d => d.strLog.Contains("intRoleId", StringComparison.Ordinal));
    }

    /// <summary>
    /// The failure message is captured as a line but not queued; otherwise each failed post would
    /// cause another post. The error itself stays in the cache once and gets no record in
    /// listTestError.
    /// </summary>
    [Fact]
    public void AFailedReportLogsItsErrorWithoutReportingIt()
    {
        Start(Role, lanUrl: "http://127.0.0.1:1/user/log_client.php");
        var tag = Unique("unreachable");
        Log.Error(tag);
        Assert.True(Host.RunUntil(() => Host.HasLog("post error is", LogType.Error), realTimeout: TimeSpan.FromSeconds(10)));
        Host.RunFrames(5);
        Assert.Contains(Category(ClientErrorDef.listFaceError), d => d.strMessage.StartsWith("post error is", StringComparison.Ordinal));
        Assert.Single(BugUploadManager.Instance.m_logCache, d => d.strLog == tag);
        Assert.DoesNotContain(BugUploadManager.Instance.m_logCache, d => d.strLog.StartsWith("post error is", StringComparison.Ordinal));
        Assert.DoesNotContain(Category(ClientErrorDef.listTestError), d => d.strMessage == tag);
    }

    [Fact]
    public void SendLogListReportsEveryCachedErrorAgain()
    {
        Start(Role);
        var tag = Unique("again");
        Log.Write(tag, LogType.Error, "at C");
        Assert.True(WaitForReports(Lan, tag, 1));
        // Both counts are taken just before resending, so the expected growth holds whatever other
        // errors are cached. The tagged error then has two reports, one from logging it and one
        // from the resend.
        var before = Lan.Reports.Count;
        var cached = BugUploadManager.Instance.m_logCache.Count;
        BugUploadManager.Instance.SendLogList();
        Assert.True(Host.RunUntil(() => Lan.Reports.Count >= before + cached, realTimeout: TimeSpan.FromSeconds(10)));
        Assert.Equal(2, ReportsAbout(Lan, tag).Count);
    }

    /// <summary>
    /// On a phone the stored address is used only if it is a plain host and a port is stored; an
    /// empty address, one with a path, or port 0 falls back to the WAN address. The desktop ignores
    /// the stored values and takes the LAN address.
    /// </summary>
    [Theory]
    [InlineData(DevicePlatform.Android, "127.0.0.1", true, "auto")]
    [InlineData(DevicePlatform.Android, "127.0.0.1", false, "wan")]
    [InlineData(DevicePlatform.Android, "", true, "wan")]
    [InlineData(DevicePlatform.Android, "127.0.0.1/other/path?", true, "wan")]
    [InlineData(DevicePlatform.IPhone, "localhost", true, "auto-localhost")]
    [InlineData(DevicePlatform.Desktop, "127.0.0.1", true, "lan")]
    public void EndpointFollowsTheStoreOverrideOnPhonesAndTheLanOnTheDesktop(DevicePlatform platform, string ip, bool withPort, string expected)
    {
        Start(null, platform);
        AppInfo.Store.SetString(InfoConfig.strIp, ip);
        AppInfo.Store.SetInt(InfoConfig.intPhpPort, withPort ? Lan.BaseUri.Port : 0);
        var url = BugUploadManager.ReportUrl();
        // The host name goes into the address as it was stored, so "localhost" stays a name and is
        // not turned into a number.
        Assert.Equal(expected switch
        {
            "auto" => $"http://127.0.0.1:{Lan.BaseUri.Port}/user/log_client.php",
            "auto-localhost" => $"http://localhost:{Lan.BaseUri.Port}/user/log_client.php",
            "wan" => Wan.ReportUrl,
            _ => Lan.ReportUrl,
        }, url);
    }
}
