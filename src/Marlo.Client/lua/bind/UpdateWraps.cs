namespace Marlo.Core;

/// <summary>The launch parameters and the background download, as the scripts reach them.</summary>
internal static class UpdateWraps
{
    // The launch parameters are process-wide values: an instance made by a script sees the same ones.
    public static readonly LuaClassBinding UpdateParmsData =
        new LuaClass<Resource.UpdateParmsData>("Marlo.Resource.UpdateParmsData")
            .Constructible(() => new Resource.UpdateParmsData())
            .With("SetNetworkType", "GetNetworkType", "SetVersionType", "GetVersionType", "dicVersionType", "isFirstEnterGame",
                "isUpdate", "isUseSDK", "isInWhiteList", "buildTime", "strAppVersion", "strResVersion", "strCodeVersion",
                "strChanneld", "strGameChanneld", "strGameId", "strSdkName", "strSdkId", "strStreamVes", "intPackageVes",
                "networkType", "versionType", "isPreServer", "version");

    public static readonly LuaClassBinding SilentDownManager =
        new LuaClass<Resource.SilentDownManager>("Marlo.Resource.SilentDownManager")
            .With("StartSilentDown", "StopSilentDown", "DownFile", "renderInterval", "Instance", "intLimitDownCount", "intTotalNum", "intCurNum", "isDowing");
}
