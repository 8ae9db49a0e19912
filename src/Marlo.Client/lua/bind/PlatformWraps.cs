/*
 * Binds the SDK and recording classes by member name. The names are strings, so renaming a host
 * member must be repeated here by hand, as the compiler does not check them.
 */
namespace Marlo.Core;

/// <summary>The SDK bridge and the voice recorder, as the scripts reach them.</summary>
internal static class PlatformWraps
{
    public static readonly LuaClassBinding SDKInterface = new LuaClass<SDK.SDKInterface>("Marlo.SDK.SDKInterface")
        .With("Reset", "Init", "SDKCall", "SDKCallWithReturn", "Instance");

    public static readonly LuaClassBinding RecordInterface = new LuaClass<Core.RecordInterface>("Marlo.Core.RecordInterface")
        .With("Reset", "SDKCall", "SDKLazyCall", "SDKCallWithReturn", "Instance");

    /// <summary>
    /// Unlike the two bridges above, this one builds on Component's binding, so scripts also reach
    /// members such as StopAllTasks on it.
    /// </summary>
    public static readonly LuaClassBinding RecordManager = new LuaClass<Core.RecordManager>("Marlo.Core.RecordManager", ComponentWrap.Binding)
        .With("ResIsExist", "StringToRecordFile", "MyRecordToString", "RecordFilePath", "RecordWwwPath", "Instance");
}
