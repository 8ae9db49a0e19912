/*
 * Exercises the route between game code and the platform plug-in in both directions.
 * SDKInterface.Instance picks a variant from the platform and UpdateParmsData.isUseSDK, and a call
 * then goes to the plug-in, is answered locally or is dropped. Plug-in answers come back through
 * NativeBridge to the SDKCallback receiver, which passes them to the Lua table of the same name.
 * PlatformRig sets up the platform, the simulated phone and the script tables that record what
 * they were called with. Its Dispose clears process-wide state, so one rig has to be disposed
 * before the next is made.
 */
using System.Text.Json.Nodes;
using Marlo.Core;
using Marlo.Engine;
using Marlo.Resource;
using Marlo.SDK;

namespace Marlo.Client.Tests.Platform;

public class SdkBridgeTests
{
    /// <summary>
    /// Forwarded calls are compared with this exact text, so a variant that parsed and rewrote the
    /// argument would fail.
    /// </summary>
    private const string Json = "{\"k\":1}";

    /// <summary>
    /// The columns are platform, SDK switch, method and outcome. An outcome other than the four
    /// keywords is the expected script call as "name|argument", so a mistyped keyword would be
    /// compared as one. For example, "buy" on Android without the SDK has to call PayBack with
    /// intResult 3 at once, and the spaces around the colon count.
    /// </summary>
    public static TheoryData<DevicePlatform, bool, string, string> DispatchCases() => new()
    {
        // Outcomes: "forward" (the plug-in gets the call), "ignore", "permission" (the permission wait
        // ends, nothing reaches the scripts or the plug-in), "clipboard", or the script call expected.
        { DevicePlatform.Android, true, "login", "forward" },
        { DevicePlatform.Android, true, "buy", "forward" },
        { DevicePlatform.Android, true, "createGameRole", "forward" },
        { DevicePlatform.Android, true, "requestStoragePermission", "forward" },
        { DevicePlatform.Android, true, "gameResLoading", "forward" },
        { DevicePlatform.Android, false, "logout", "LogOut|" },
        { DevicePlatform.Android, false, "exit", "ShowExitUI|" },
        { DevicePlatform.Android, false, "buy", "PayBack|{\"intResult\" : 3}" },
        { DevicePlatform.Android, false, "facebookShare", "FacebookShareBack|{\"intResult\" : 1}" },
        { DevicePlatform.Android, false, "buyItem", "ignore" },
        { DevicePlatform.Android, false, "createGameRole", "ignore" },
        { DevicePlatform.Android, false, "roleLevelUpgrade", "ignore" },
        { DevicePlatform.Android, false, "facebookInvitableFriends", "ignore" },
        { DevicePlatform.Android, false, "requestStoragePermission", "forward" },
        { DevicePlatform.Android, false, "copyTextToClipboard", "forward" },
        { DevicePlatform.Android, false, "doRestart", "forward" },
        { DevicePlatform.IPhone, true, "login", "forward" },
        { DevicePlatform.IPhone, true, "UserFeedback", "forward" },
        { DevicePlatform.IPhone, true, "exit", "forward" },
        { DevicePlatform.IPhone, false, "createGameRole", "forward" },
        { DevicePlatform.IPhone, false, "selectGameServer", "forward" },
        { DevicePlatform.IPhone, false, "uploadUserData", "ignore" },
        { DevicePlatform.IPhone, false, "sendFacebookInviteWithInviteIdArray", "ignore" },
        { DevicePlatform.IPhone, false, "requestStoragePermission", "permission" },
        { DevicePlatform.IPhone, false, "UserFeedback", "forward" },
        { DevicePlatform.IPhone, false, "buy", "PayBack|{\"intResult\" : 3}" },
        { DevicePlatform.Desktop, true, "logout", "LogOut|" },
        { DevicePlatform.Desktop, false, "facebookShare", "FacebookShareBack|{\"intResult\" : 1}" },
        { DevicePlatform.Desktop, false, "createGameRole", "ignore" },
        { DevicePlatform.Desktop, false, "init", "ignore" },
        { DevicePlatform.Desktop, false, "noSuchCall", "ignore" },
        { DevicePlatform.Desktop, false, "requestStoragePermission", "permission" },
        { DevicePlatform.Desktop, false, "copyTextToClipboard", "clipboard" },
    };

    [Theory]
    [MemberData(nameof(DispatchCases))]
    public void EachVariantDispatchesEachCallAsItsTableSays(DevicePlatform platform, bool useSdk, string method, string outcome)
    {
        using var rig = new PlatformRig(platform, useSdk);
        rig.StartScripts();
        // The feedback gate is not under test here.
        AppInfo.Store.SetInt(InfoConfig.hasRequestStorge, 1);
        // Counted after the scripts have started, so calls made during start-up are not taken for
        // the result of this one.
        var callsBefore = rig.Phone.Calls.Count;

        SDKInterface.Instance.SDKCall(method, Json);

        // Local answers arrive before the call returns; the frames let a forwarded answer come back.
        var scriptCalls = rig.ScriptCalls();
        rig.Host.RunFrames(2);
        var forwarded = rig.Phone.Calls.Skip(callsBefore).ToList();
        switch (outcome)
        {
            // Script calls are left unchecked here, because the plug-in may answer a forwarded
            // call within the two frames.
            case "forward":
                Assert.Equal(new[] { method + "(" + Json + ")" }, forwarded);
                break;
            case "ignore":
            case "permission":
                // The permission answer itself is seen by the storage-permission wait tests.
                Assert.Empty(forwarded);
                // Read again after the frames, so an answer that arrives late also fails the case.
                Assert.Empty(rig.ScriptCalls());
                break;
            case "clipboard":
                Assert.Empty(forwarded);
                Assert.Equal(Json, AppInfo.Clipboard);
                break;
            // Compares the list read before any frame ran, which proves that the local answer came
            // during the call itself.
            default:
                Assert.Empty(forwarded);
                Assert.Equal(new[] { outcome }, scriptCalls);
                break;
        }
        // A log line of type Error or Exception fails a case even when the outcome matched; all
        // messages are printed to show the cause.
        Assert.False(rig.HasFault(), string.Join("\n", rig.Host.Logs.Select(l => l.Message)));
    }

    /// <summary>
    /// The desktop gives a fixed height of 0.5, while both phones return the 640 from the device
    /// profile below. An unknown method gives an empty string and not null.
    /// </summary>
    public static TheoryData<DevicePlatform, bool, string, string> WithReturnCases() => new()
    {
        { DevicePlatform.Desktop, false, "getKeyboardHeight", "{\"height\" : 0.5}" },
        { DevicePlatform.Desktop, false, "getSdkInfo", "{\"game_channel_id\":\"\",\"channel_id\":\"\",\"game_id\":\"\"}" },
        { DevicePlatform.Desktop, false, "getTextFromClipboard", "clip" },
        { DevicePlatform.Desktop, false, "noSuchCall", "" },
        { DevicePlatform.Android, false, "getKeyboardHeight", "{\"height\":640}" },
        { DevicePlatform.Android, true, "getTextFromClipboard", "clip" },
        { DevicePlatform.IPhone, false, "getKeyboardHeight", "{\"height\":640}" },
    };

    /// <summary>
    /// Neither scripts nor frames are needed, since the answer is the return value of the call.
    /// </summary>
    [Theory]
    [MemberData(nameof(WithReturnCases))]
    public void CallsWithAnAnswerAnswerAtOnce(DevicePlatform platform, bool useSdk, string method, string expected)
    {
        using var rig = new PlatformRig(platform, useSdk, profile: new DeviceProfile { intKeyboardHeight = 640 });
        AppInfo.Clipboard = "clip";
        Assert.Equal(expected, SDKInterface.Instance.SDKCallWithReturn(method, null));
    }

    [Fact]
    public void TheDeviceIdComesFromThePlatformOnAndroidAndFromThePlugInOnIOS()
    {
        // The block disposes the Android rig before the iOS rig is built. Disposed later, it would
        // set NativeBridge.plugin to null and take away the second rig's phone.
        using (var android = new PlatformRig(DevicePlatform.Android, true, profile: new DeviceProfile { strUUID = "phone-id" }))
        {
            Assert.Equal(AppInfo.DeviceUniqueIdentifier, SDKInterface.Instance.SDKCallWithReturn("getUUID", null));
        }
        using var ios = new PlatformRig(DevicePlatform.IPhone, true, profile: new DeviceProfile { strUUID = "phone-id" });
        Assert.Equal("phone-id", SDKInterface.Instance.SDKCallWithReturn("getUUID", null));
    }

    /// <summary>
    /// A call without a return value does nothing, and one with a return value gives an empty
    /// string, both without an error line in the log.
    /// </summary>
    [Fact]
    public void ANullMethodIsRefusedWithoutHarm()
    {
        using var rig = new PlatformRig(DevicePlatform.Desktop);
        SDKInterface.Instance.SDKCall(null, Json);
        Assert.Equal(string.Empty, SDKInterface.Instance.SDKCallWithReturn(null, Json));
        Assert.False(rig.HasFault());
    }

    /// <summary>
    /// The same seven keys for each platform, in the order in which that platform's local login
    /// writes them.
    /// </summary>
    public static TheoryData<DevicePlatform, string[]> LoginOrders() => new()
    {
        { DevicePlatform.Android, new[] { "uid", "session_id", "isUseSDK", "game_id", "channel_id", "user_name", "game_channel_id" } },
        { DevicePlatform.IPhone, new[] { "uid", "user_name", "game_id", "channel_id", "isUseSDK", "session_id", "game_channel_id" } },
        { DevicePlatform.Desktop, new[] { "uid", "user_name", "isUseSDK", "game_id", "channel_id", "game_channel_id", "session_id" } },
    };

    /// <summary>
    /// Without the SDK, login makes up an account id and saves it in the data folder. The id is the
    /// UTC time in seconds, ten digits, followed by a number from 0 to 98. 1700000000 with 7 gives
    /// 11 characters, and with 42 it gives 12.
    /// </summary>
    [Theory]
    [MemberData(nameof(LoginOrders))]
    public void LocalLoginMakesOneAccountPerInstallationThatSurvivesARestart(DevicePlatform platform, string[] order)
    {
        // The test owns the folder, because a rig deletes only a folder it created itself and the
        // second rig needs the saved id.
        using var folder = new TempFolder();
        string first;
        using (var rig = new PlatformRig(platform, useSdk: false, dataFolder: folder.Path))
        {
            rig.StartScripts();
            // The two clock readings enclose the first login, so the seconds inside the id must
            // lie between them. The second login comes after the later reading and has to reuse
            // the saved id.
            var before = EngineUtils.secondsOfUTCNow;
            SDKInterface.Instance.SDKCall("login", null);
            var after = EngineUtils.secondsOfUTCNow;
            SDKInterface.Instance.SDKCall("login", null);
            var answers = rig.ScriptCalls();
            Assert.Equal(2, answers.Count);
            Assert.Equal(answers[0], answers[1]);
            var json = JsonNode.Parse(answers[0]["LoginSus|".Length..])!.AsObject();
            Assert.Equal(order, json.Select(m => m.Key));
            // Writing the parsed object out again gives the same text only if the answer was
            // compact JSON without extra spaces.
            Assert.Equal(answers[0]["LoginSus|".Length..], json.ToJsonString());
            Assert.Equal("session_id", (string?)json["session_id"]);
            Assert.False((bool)json["isUseSDK"]!);
            Assert.Equal("1", (string?)json["game_id"]);
            Assert.Equal("marlo", (string?)json["channel_id"]);
            Assert.Equal("marlo", (string?)json["game_channel_id"]);
            Assert.Equal("", (string?)json["user_name"]);

            first = (string)json["uid"]!;
            Assert.Equal(first, AppInfo.Store.GetString(InfoConfig.LoginAccId));
            var seconds = long.Parse(first[..10]);
            Assert.InRange(seconds, before, after);
            Assert.InRange(int.Parse(first[10..]), 0, 98);
            Assert.InRange(first.Length, 11, 12);
        }
        // A new rig on the same folder stands for a restart: the host, scripts and interface are
        // new, and the id can come only from what was saved.
        using (var restarted = new PlatformRig(platform, useSdk: false, dataFolder: folder.Path))
        {
            restarted.StartScripts();
            SDKInterface.Instance.SDKCall("login", null);
            Assert.Contains("\"uid\":\"" + first + "\"", Assert.Single(restarted.ScriptCalls()));
        }
    }

    /// <summary>
    /// The first feedback is used up by the permission request and does not reach the plug-in. The
    /// flag is stored at once, without waiting for an answer, so the second feedback goes through
    /// although no frame has run in between.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void OnAndroidTheFirstFeedbackOnlyAsksForTheStoragePermission(bool useSdk)
    {
        using var rig = new PlatformRig(DevicePlatform.Android, useSdk);
        SDKInterface.Instance.SDKCall("UserFeedback", Json);
        Assert.Equal(new[] { "requestStoragePermission()" }, rig.Phone.Calls);
        Assert.Equal(1, AppInfo.Store.GetInt(InfoConfig.hasRequestStorge));

        SDKInterface.Instance.SDKCall("UserFeedback", Json);
        Assert.Equal(new[] { "requestStoragePermission()", "UserFeedback(" + Json + ")" }, rig.Phone.Calls);
    }

    [Fact]
    public void OnTheDesktopOnlyTheFirstFeedbackAsksForThePermissionAndNothingIsSent()
    {
        using var rig = new PlatformRig(DevicePlatform.Desktop);
        rig.StartScripts();

        SDKInterface.Instance.SDKCall("UserFeedback", Json);
        SDKInterface.Instance.SDKCall("UserFeedback", Json);

        // The desktop has no phone to ask, so this log line is the visible trace of the request.
        // It appears once for two feedback calls because the stored flag skips it the second time.
        Assert.Equal(1, rig.Host.Logs.Count(l => l.Message == "======================="));
        Assert.Equal(1, AppInfo.Store.GetInt(InfoConfig.hasRequestStorge));
        Assert.Empty(rig.Phone.Calls);
        Assert.Empty(rig.ScriptCalls());
    }

    [Fact]
    public void PlugInAnswersReachTheScriptsOnTheNextFrame()
    {
        using var rig = new PlatformRig(DevicePlatform.Android, useSdk: true, profile: new DeviceProfile { strAccountId = "acc-7" });
        rig.StartScripts();
        SDKInterface.Instance.SDKCall("login", "");
        SDKInterface.Instance.SDKCall("buy", "{\"productId\":\"gems\"}");
        // The phone answers through the dispatcher that the rig installs, which works on the next
        // frame, so nothing may have arrived yet.
        Assert.Empty(rig.ScriptCalls());

        rig.Host.Step();

        var calls = rig.ScriptCalls();
        Assert.Equal(2, calls.Count);
        // Unlike the local login, this answer comes from the phone: the id is the one in the
        // device profile, isUseSDK is true and the session is 32 lowercase hex digits.
        var login = JsonNode.Parse(calls[0]["LoginSus|".Length..])!;
        Assert.Equal("acc-7", (string?)login["uid"]);
        Assert.True((bool)login["isUseSDK"]!);
        Assert.Equal("1001", (string?)login["channel_id"]);
        Assert.Matches("^[0-9a-f]{32}$", (string?)login["session_id"]);
        Assert.StartsWith("PayBack|{\"intResult\":1,", calls[1]);
    }

    /// <summary>
    /// Each case removes one link of the way to the scripts: the function, its type, the whole
    /// table or the Lua host. The answer then has to vanish without an error line.
    /// </summary>
    [Theory]
    [InlineData("no function", "SDKCallback.PayBack = nil")]
    [InlineData("not a function", "SDKCallback.PayBack = { 1 }")]
    [InlineData("no table", "SDKCallback = nil")]
    [InlineData("no host", null)]
    public void AnAnswerWithNowhereToGoIsDroppedSilently(string why, string? script)
    {
        using var rig = new PlatformRig(DevicePlatform.Desktop);
        rig.StartScripts(script ?? string.Empty);
        if (script == null)
        {
            LuaLoadManager.Destroy();
        }

        // Tries both ways in: the desktop variant answers "buy" locally, and the bridge delivers
        // the same answer as a plug-in would.
        SDKInterface.Instance.SDKCall("buy", null);
        NativeBridge.Deliver(InfoConfig.VeldenSDK, "PayBack", "{}");

        Assert.Empty(rig.ScriptCalls());
        Assert.False(rig.HasFault(), why);
    }

    [Fact]
    public void APlugInCanReachOnlyTheAnswerMethodsOfTheReceiver()
    {
        using var rig = new PlatformRig(DevicePlatform.Desktop);
        rig.StartScripts();
        // Reading Instance creates the receiver, so the refusals below are due to the method names
        // and not to a missing object.
        _ = SDKCallback.Instance;

        // Deliver returns false for methods that are not answers, even though the receiver has
        // them for its own work. Only LogOut shows up in the script calls.
        Assert.False(NativeBridge.Deliver(InfoConfig.VeldenSDK, "Call2Lua", "LoginSus"));
        Assert.False(NativeBridge.Deliver(InfoConfig.VeldenSDK, "OnFrame", ""));
        Assert.True(NativeBridge.Deliver(InfoConfig.VeldenSDK, "LogOut", "x"));
        Assert.Equal(new[] { "LogOut|x" }, rig.ScriptCalls());
    }

    [Fact]
    public void EscapeAsksToExitAndWithoutTheSdkTheScriptsHearItInTheSameFrame()
    {
        using var rig = new PlatformRig(DevicePlatform.Desktop);
        rig.StartScripts();
        _ = SDKCallback.Instance;
        // Gives the new receiver one frame to start before the key goes down, so that the next
        // single step is the one that has to react.
        rig.Host.Step();

        rig.Host.World.Input.SetKey(Key.Escape, true);
        rig.Host.Step();

        Assert.Equal(new[] { "ShowExitUI|" }, rig.ScriptCalls());
    }

    /// <summary>
    /// The variant is chosen once and then kept, so changing the SDK switch or the platform has no
    /// effect until Reset. The receiver object is not part of that choice: it survives and must not
    /// be created twice.
    /// </summary>
    [Fact]
    public void ResetChoosesAgainAndKeepsTheReceiver()
    {
        using var rig = new PlatformRig(DevicePlatform.Android, useSdk: false);
        Assert.IsType<SDKIfAndroidWithoutSdk>(SDKInterface.Instance);
        var receiver = SceneObject.Find(InfoConfig.VeldenSDK);
        Assert.NotNull(receiver);
        Assert.True(receiver.IsKept);

        UpdateParmsData.isUseSDK = true;
        Assert.IsType<SDKIfAndroidWithoutSdk>(SDKInterface.Instance);
        SDKInterface.Reset();
        Assert.IsType<SDKInterfaceAndroid>(SDKInterface.Instance);
        Assert.Same(receiver, SceneObject.Find(InfoConfig.VeldenSDK));
        // Looking up by name would return one object even if there were two, so the roots are
        // counted as well.
        Assert.Single(rig.Host.World.Roots, o => o.Name == InfoConfig.VeldenSDK);

        rig.Host.World.App.Platform = DevicePlatform.IPhone;
        SDKInterface.Reset();
        Assert.IsType<SDKInterfaceIOS>(SDKInterface.Instance);
        rig.Host.World.App.Platform = DevicePlatform.Desktop;
        SDKInterface.Reset();
        Assert.IsType<SDKInterfacePc>(SDKInterface.Instance);
    }

    [Fact]
    public void ADestroyedReceiverIsMadeAgain()
    {
        using var rig = new PlatformRig(DevicePlatform.Desktop);
        var first = SDKCallback.Instance;
        // The static instance outlives its scene object, so the getter has to notice the destroyed
        // object and build a new receiver.
        SceneObject.Destroy(first.SceneObject);
        var second = SDKCallback.Instance;
        Assert.NotSame(first, second);
        Assert.False(second.SceneObject.IsDestroyed);
    }

    /// <summary>
    /// Register fills the module's fields with the shared instances and does not create its own
    /// copies.
    /// </summary>
    [Fact]
    public void TheSdkModuleHoldsTheBridgeAndTheReceiver()
    {
        using var rig = new PlatformRig(DevicePlatform.Android, useSdk: true);
        var proxy = new SDKProxy();
        proxy.Register();
        Assert.IsType<SDKInterfaceAndroid>(proxy.sdkInterface);
        Assert.Same(SDKCallback.Instance, proxy.callback);
    }
}
