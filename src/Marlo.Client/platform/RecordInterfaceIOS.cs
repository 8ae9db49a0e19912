/*
 * Passes recorder commands to whichever plug-in NativeBridge holds at the moment of the call, so a
 * later one is used without a Reset. Null parameters go out as empty strings, and exceptions are
 * logged.
 */
using Marlo.Engine;

namespace Marlo.Core;

/// <summary>The recorder on iOS, through the iOS plug-in; a build without one answers "".</summary>
public class RecordInterfaceIOS : RecordInterface
{
    public override void SDKCall(string method, string? param)
    {
        try
        {
            NativeBridge.plugin?.Call(method, param ?? string.Empty);
        }
        catch (Exception e)
        {
            Log.Error("--> Record SDKCall Error : " + e);
        }
    }

    public override string SDKCallWithReturn(string method, string? param)
    {
        try
        {
            return NativeBridge.plugin?.CallWithReturn(method, param ?? string.Empty) ?? string.Empty;
        }
        catch (Exception e)
        {
            Log.Error("--> Record SDKCallWithReturn Error : " + e);
            return string.Empty;
        }
    }

    /// <summary>
    /// Unlike on Android there is no JSON envelope: the command name goes to the plug-in directly.
    /// </summary>
    public override string SDKLazyCall(string method, string? param) => SDKCallWithReturn(method, param);
}
