namespace Marlo.Core;

/// <summary>Script tables and functions that the SDK and recorder bridges call.</summary>
public static class CallMethodConfig
{
    public const string SDKCallback = "SDKCallback";
    public const string RecordCallback = "RecordCallback";
    public const string LazyCall = "LazyCall";
}
