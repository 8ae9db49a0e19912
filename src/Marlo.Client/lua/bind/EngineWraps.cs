/*
 * Binds the engine's log, time, screen and application facilities, two enums and Vector3 by hand,
 * member by member. The facilities use LuaClass<object> and pass their type with typeof, since C#
 * does not accept a static class as a type argument. Several fields have the same name as the
 * engine type they bind, so the lambdas write Engine.Log and the like to reach the type and not
 * the binding.
 */
using System.Numerics;
using Marlo.Engine;

namespace Marlo.Core;

/// <summary>The engine's static facilities and small value kinds, as scripts see them.</summary>
internal static class EngineWraps
{
    public static readonly LuaClassBinding LogType = LuaEnum.Of<Engine.LogType>("Marlo.Engine.LogType");

    public static readonly LuaClassBinding DevicePlatform = LuaEnum.Of<Engine.DevicePlatform>("Marlo.Engine.DevicePlatform");

    /// <summary>
    /// Scripts get the form of each call that takes a single string; ObjComTools.PrintType is the
    /// route for printing an array or a table item by item.
    /// </summary>
    public static readonly LuaClassBinding Log = new LuaClass<object>("Marlo.Engine.Log", typeof(Engine.Log))
        .Static("Info", (string m) => Engine.Log.Info(m))
        .Static("Warning", (string m) => Engine.Log.Warning(m))
        .Static("Error", (string m) => Engine.Log.Error(m));

    /// <summary>
    /// Each property is a lambda that runs when a script reads it, so the value is the current one
    /// and not that of the moment the binding was built. Only FixedDeltaTime and TimeScale have
    /// setters; the rest are read-only to scripts.
    /// </summary>
    public static readonly LuaClassBinding GameTime = new LuaClass<object>("Marlo.Engine.GameTime", typeof(Engine.GameTime))
        .StaticProperty("Time", () => Engine.GameTime.Time)
        .StaticProperty("DeltaTime", () => Engine.GameTime.DeltaTime)
        .StaticProperty("SmoothDeltaTime", () => Engine.GameTime.SmoothDeltaTime)
        .StaticProperty("UnscaledTime", () => Engine.GameTime.UnscaledTime)
        .StaticProperty("UnscaledDeltaTime", () => Engine.GameTime.UnscaledDeltaTime)
        .StaticProperty("RealtimeSinceStartup", () => Engine.GameTime.RealtimeSinceStartup)
        .StaticProperty("FixedTime", () => Engine.GameTime.FixedTime)
        .StaticProperty("FrameCount", () => Engine.GameTime.FrameCount)
        .StaticProperty("FixedDeltaTime", () => Engine.GameTime.FixedDeltaTime, v => Engine.GameTime.FixedDeltaTime = v)
        .StaticProperty("TimeScale", () => Engine.GameTime.TimeScale, v => Engine.GameTime.TimeScale = v);

    /// <summary>
    /// SleepTimeout and FullScreen can be set from scripts; the size and density can only be read.
    /// </summary>
    public static readonly LuaClassBinding ScreenInfo = new LuaClass<object>("Marlo.Engine.ScreenInfo", typeof(Engine.ScreenInfo))
        .StaticProperty("Width", () => Engine.ScreenInfo.Width)
        .StaticProperty("Height", () => Engine.ScreenInfo.Height)
        .StaticProperty("Dpi", () => Engine.ScreenInfo.Dpi)
        .StaticProperty("SleepTimeout", () => Engine.ScreenInfo.SleepTimeout, v => Engine.ScreenInfo.SleepTimeout = v)
        .StaticProperty("FullScreen", () => Engine.ScreenInfo.FullScreen, v => Engine.ScreenInfo.FullScreen = v);

    /// <summary>
    /// Clipboard is the one property here that scripts can write. Store hands out the store object
    /// itself, whose own members come from the KeyValueStore entry in EngineKindWraps.
    /// </summary>
    public static readonly LuaClassBinding AppInfo = new LuaClass<object>("Marlo.Engine.AppInfo", typeof(Engine.AppInfo))
        .StaticProperty("Platform", () => Engine.AppInfo.Platform)
        .StaticProperty("PersistentDataPath", () => Engine.AppInfo.PersistentDataPath)
        .StaticProperty("PackagedDataPath", () => Engine.AppInfo.PackagedDataPath)
        .StaticProperty("Version", () => Engine.AppInfo.Version)
        .StaticProperty("IsMobile", () => Engine.AppInfo.IsMobile)
        .StaticProperty("Clipboard", () => Engine.AppInfo.Clipboard, v => Engine.AppInfo.Clipboard = v)
        // The engine's durable key-value store; scripts keep settings there and call Save when they matter.
        .StaticProperty("Store", () => Engine.AppInfo.Store)
        .Static("Quit", Engine.AppInfo.Quit)
        .Static("OpenUrl", (string url) => Engine.AppInfo.OpenUrl(url));

    /// <summary>
    /// Missing coordinates become 0, so a script passing 1 and 2 gets (1, 2, 0) and one passing
    /// nothing gets the zero vector. The signature marks the three parameters as optional to match
    /// the Opt calls, and the two must change together. X, Y and Z have no setters: Vector3 is a
    /// struct, so a setter lambda would only change its own copy.
    /// </summary>
    public static readonly LuaClassBinding Vector3 = new LuaClass<Vector3>("System.Numerics.Vector3")
        .Constructible(ScriptSignatures.Declare(s => s.Push(new Vector3(s.Opt(1, 0f), s.Opt(2, 0f), s.Opt(3, 0f))),
            ScriptSignature.Of(typeof(Vector3), new("x", typeof(float), true), new("y", typeof(float), true), new("z", typeof(float), true))))
        .Property("X", v => v.X)
        .Property("Y", v => v.Y)
        .Property("Z", v => v.Z);
}
