/*
 * Lets scripts poll a frame task for its end or a fault and stop it early; nothing here starts
 * one.
 */
using Marlo.Engine;

namespace Marlo.Core;

internal static class FrameTaskWrap
{
    public static readonly LuaClassBinding Binding = new LuaClass<FrameTask>("Marlo.Engine.FrameTask")
        .Property("IsFinished", t => t.IsFinished)
        .Property("IsFaulted", t => t.IsFaulted)
        .Method("Stop", t => t.Stop());
}
