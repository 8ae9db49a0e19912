/*
 * Forwards recorder commands to the activity captured at construction; an exception is logged, and
 * "0" is returned where an answer is due. SDKLazyCall wraps its command in JSON and sends it
 * through SDKCallWithReturn, so it shares that handling.
 */
using System.Text.Json.Nodes;
using Marlo.Engine;

namespace Marlo.Core;

/// <summary>The recorder on Android: methods of the current activity.</summary>
public class RecordInterfaceAndroid : RecordInterface
{
    private readonly INativePlugin m_jo;

    /// <summary>
    /// Throws when no native side is installed, so the bridge must be set before Instance is first
    /// read on Android. A plug-in installed later is used only after RecordInterface.Reset.
    /// </summary>
    public RecordInterfaceAndroid() => m_jo = NativeBridge.currentActivity;

    public override void SDKCall(string method, string? param)
    {
        try
        {
            // Null selects the overload without an argument; an empty string is still passed as
            // one.
            if (param == null)
            {
                m_jo.Call(method);
            }
            else
            {
                m_jo.Call(method, param);
            }
        }
        catch (Exception e)
        {
            Log.Error("--> Record AndroidCall Error : " + e);
        }
    }

    public override string SDKCallWithReturn(string method, string? param)
    {
        try
        {
            return (param == null ? m_jo.CallWithReturn(method) : m_jo.CallWithReturn(method, param)) ?? "0";
        }
        catch (Exception e)
        {
            Log.Error("--> Record AndroidCall Error : " + e);
            return "0";
        }
    }

    /// <summary>One entry point for every command that is newer than the plug-in's fixed methods.</summary>
    public override string SDKLazyCall(string method, string? param) =>
        SDKCallWithReturn(CallMethodConfig.LazyCall, new JsonObject
        {
            ["params"] = param ?? string.Empty,
            ["method"] = method,
        }.ToJsonString());
}
