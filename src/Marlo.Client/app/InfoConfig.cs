/*
 * Holds compile-time strings only, with no state and no order of calls. The values are the
 * contract: a stored entry, a plug-in method or an answer is found by its text, so a value may
 * change only together with whatever stores, sends or receives it. Being const, each value is
 * copied into the assemblies that use it, and those need rebuilding after a change.
 */
namespace Marlo.Core;

/// <summary>Names shared with the key-value store, the native plug-ins and the scripts.</summary>
public static class InfoConfig
{
    // Persistent key-value store keys.
    public const string VersionNumber = "VersionNumber";
    /// <summary>
    /// Differs from VersionNumber only by the trailing underscore, which keeps the two as separate
    /// store entries; trimming it would make both address one.
    /// </summary>
    public const string VersionNumberOld = "VersionNumber_";
    public const string SilentDownNumber = "SilentDownNumber";
    public const string strRequestInfoUrl = "strRequestInfoUrl";
    public const string isPreServer = "isPreServer";
    public const string appInfo_wan = "appInfo_wan";
    public const string appInfo_sdk = "appInfo_sdk";
    public const string appInfo_update = "appInfo_update";
    public const string appInfo_test = "appInfo_test";
    public const string hasRequestStorge = "hasRequestStorge";
    public const string LoginAccId = "LoginAccId";
    public const string strIp = "strIp";
    public const string intPhpPort = "intPhpPort";

    // Native plug-in methods with an answer.
    public const string getSdkInfo = "getSdkInfo";
    /// <summary>
    /// Capitalised unlike its neighbours in this group; bringing it into line would change the
    /// method name asked of the plug-in.
    /// </summary>
    public const string GetFreeDiskSpace = "GetFreeDiskSpace";
    public const string getKeyboardHeight = "getKeyboardHeight";
    public const string getTextFromClipboard = "getTextFromClipboard";
    public const string getUUID = "getUUID";
    public const string getAppConfig = "getAppConfig";

    // Channel information answered by the device.
    public const string channel_id = "channel_id";
    /// <summary>
    /// Contains the text channel_id but is a field of its own, so match whole names: a substring
    /// search for channel_id also hits this one.
    /// </summary>
    public const string game_channel_id = "game_channel_id";
    public const string game_id = "game_id";
    public const string sdk_name = "sdk_name";
    public const string sdk_id = "sdk_id";

    // The iOS app configuration.
    public const string resultBack_createDataTime = "resultBack_createDataTime";
    public const string resultBack_netType = "resultBack_netType";
    public const string resultBack_vesType = "resultBack_vesType";
    public const string resultBack_changeState = "resultBack_changeState";
    public const string resultBack_loginWay = "resultBack_loginWay";

    // SDK bridge vocabulary.
    public const string login = "login";
    /// <summary>
    /// Distinct from LogOut among the plug-in's answers: C# compares strings by exact case, so
    /// "logout" never equals "LogOut".
    /// </summary>
    public const string logout = "logout";
    public const string exit = "exit";
    public const string buy = "buy";
    public const string buyItem = "buyItem";
    public const string uploadUserData = "uploadUserData";
    public const string facebookShare = "facebookShare";
    public const string createGameRole = "createGameRole";
    public const string selectGameServer = "selectGameServer";
    public const string roleLevelUpgrade = "roleLevelUpgrade";
    public const string requestStoragePermission = "requestStoragePermission";
    public const string UserFeedback = "UserFeedback";
    public const string copyTextToClipboard = "copyTextToClipboard";
    public const string init = "init";
    public const string doRestart = "doRestart";
    public const string gameResLoading = "gameResLoading";
    public const string sendFacebookInviteWithInviteIdArray = "sendFacebookInviteWithInviteIdArray";
    public const string facebookFriendsInGame = "facebookFriendsInGame";
    public const string facebookInvitableFriends = "facebookInvitableFriends";

    // The fixed answers of builds without the SDK.
    public const string LocalPayAnswer = "{\"intResult\" : 3}";
    /// <summary>
    /// The backslashes only escape the quotes in source, so the text is a JSON object with the
    /// single number field intResult: 1 here, 3 in LocalPayAnswer.
    /// </summary>
    public const string LocalShareAnswer = "{\"intResult\" : 1}";

    // Answers the SDK plug-in sends to "VeldenSDK".
    public const string LoginSus = "LoginSus";
    public const string LoginFail = "LoginFail";
    public const string InitSus = "InitSus";
    public const string InitFail = "InitFail";
    public const string LogOut = "LogOut";
    public const string LogOutFail = "LogOutFail";
    public const string PayBack = "PayBack";
    public const string ShowExitUI = "ShowExitUI";
    public const string FacebookShareBack = "FacebookShareBack";
    public const string FacebookFInGameBack = "FacebookFInGameBack";
    public const string FacebookInviteBack = "FacebookInviteBack";
    public const string FacebookCanInvateBack = "FacebookCanInvateBack";
    /// <summary>
    /// Close to CallMethodConfig.LazyCall, which belongs to the script side; this one is a plug-in
    /// answer, so the two are not interchangeable.
    /// </summary>
    public const string LazyCallBack = "LazyCallBack";
    public const string OnGetStoragePermisson = "OnGetStoragePermisson";

    // Recorder vocabulary.
    public const string OnStartRecording = "OnStartRecording";
    public const string OnCancelRecording = "OnCancelRecording";
    public const string OnStopRecording = "OnStopRecording";
    public const string OnPlayingRecord = "OnPlayingRecord";
    public const string OnStopPlayRecord = "OnStopPlayRecord";
    public const string GetCurAmplitude = "GetCurAmplitude";
    public const string ErrorEvent = "ErrorEvent";
    public const string OnConvertOver = "OnConvertOver";
    public const string OnResToStringOver = "OnResToStringOver";

    // Receivers of native answers.
    public const string VeldenSDK = "VeldenSDK";
    /// <summary>
    /// Names the target of an answer, not the answer itself, so it must equal the name the
    /// receiving side is known by.
    /// </summary>
    public const string RecordTool = "RecordTool";
}
