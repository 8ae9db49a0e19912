namespace Marlo.Core;

/// <summary>The desktop player has no recorder: commands do nothing and every answer is "0".</summary>
public class RecordInterfacePc : RecordInterface
{
    public override void SDKCall(string method, string? param)
    {
    }

    public override string SDKLazyCall(string method, string? param) => "0";

    public override string SDKCallWithReturn(string method, string? param) => "0";
}
