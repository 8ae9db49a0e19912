/*
 * Carries recorder events from native code and from RecordManager into script functions. A native
 * answer reaches a marked method through NativeBridge.Deliver, which looks it up by name, while
 * RecordManager calls OnConvertOver, OnResToStringOver and ErrorEvent directly. Both paths look up
 * the script function anew for each event and release it after the call; when the lookup gives
 * null, the event is dropped.
 */
using Marlo.Engine;

namespace Marlo.Core;

/// <summary>
/// The recorder's receiver on "RecordTool": the plug-in's notifications and the clip conversions reach
/// the functions of the same names in the scripts' table "RecordCallback".
/// </summary>
public class RecordCallback : Component
{
    private static readonly HostSlot<RecordCallback?> instanceSlot = new();
    private static RecordCallback? instance { get => instanceSlot.Value; set => instanceSlot.Value = value; }

    public static RecordCallback Instance
    {
        get
        {
            // A destroyed component or host object does not count as an instance, so the getter
            // then finds or creates the host and attaches again.
            if (instance != null && !instance.IsDestroyed && !instance.SceneObject.IsDestroyed)
            {
                return instance;
            }
            var host = SceneObject.Find(InfoConfig.RecordTool) ?? new SceneObject(InfoConfig.RecordTool);
            instance = host.GetOrAddComponent<RecordCallback>();
            host.KeepAcrossScenes();
            return instance;
        }
    }

    [NativeAnswer]
    public void OnStartRecording() => Relay(InfoConfig.OnStartRecording, null);

    [NativeAnswer]
    public void OnCancelRecording() => Relay(InfoConfig.OnCancelRecording, null);

    [NativeAnswer]
    public void OnStopRecording(string? deltaTime) => Relay(InfoConfig.OnStopRecording, deltaTime);

    [NativeAnswer]
    public void OnPlayingRecord() => Relay(InfoConfig.OnPlayingRecord, null);

    [NativeAnswer]
    public void OnStopPlayRecord() => Relay(InfoConfig.OnStopPlayRecord, null);

    /// <summary>
    /// Without the NativeAnswer mark NativeBridge.Deliver cannot reach this method; RecordManager
    /// calls it directly.
    /// </summary>
    public void OnConvertOver(string? fileName) => Relay(InfoConfig.OnConvertOver, fileName);

    [NativeAnswer]
    public void ErrorEvent(string? errType) => Relay(InfoConfig.ErrorEvent, errType);

    public void OnResToStringOver(string content, byte[] bytes)
    {
        using var function = ScriptFunction(InfoConfig.OnResToStringOver);
        function?.Call(content, bytes);
    }

    /// <summary>
    /// Null becomes an empty string, so the script function receives one argument even for events
    /// without data.
    /// </summary>
    private static void Relay(string name, string? arg)
    {
        using var function = ScriptFunction(name);
        function?.Call(arg ?? string.Empty);
    }

    private static LuaFunctionRef? ScriptFunction(string name) => ScriptCallbackTable.Function(CallMethodConfig.RecordCallback, name);
}
