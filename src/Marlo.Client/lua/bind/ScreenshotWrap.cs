/*
 * Lets scripts call Screenshot.Save through one static function, handing over the path and a
 * callback that may be null.
 */
namespace Marlo.Core;

/// <summary>The screenshot call: <c>Marlo.Core.Screenshot.Save(path[, function(saved) end])</c>.</summary>
internal static class ScreenshotWrap
{
    public static readonly LuaClassBinding Binding = new LuaClass<object>("Marlo.Core.Screenshot", typeof(Screenshot))
        .StaticFunction("Save", (string path, Action<bool>? done) => Screenshot.Save(path, done));
}
