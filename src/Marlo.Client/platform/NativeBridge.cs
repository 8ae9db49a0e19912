using System.Collections.Concurrent;
using System.Reflection;
using Marlo.Engine;

namespace Marlo.Core;

/// <summary>
/// Where the native calls go: the current activity of the engine's Android player class, or the iOS
/// plug-in. Installed by whoever hosts the game (the player's device simulator, a test). Answers travel
/// back the way a phone sends them: a method name and one string for a named receiver object, delivered
/// on the main thread at the next frame.
/// </summary>
public static class NativeBridge
{
    private static readonly HostSlot<INativePlugin?> s_pluginSlot = new(inherited: true);
    private static INativePlugin? s_plugin { get => s_pluginSlot.Value; set => s_pluginSlot.Value = value; }
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> s_answerMethods = new();

    public static INativePlugin? plugin
    {
        get => s_plugin;
        set => s_plugin = value;
    }

    /// <summary>The Android player's "currentActivity"; throws when no native side is installed.</summary>
    public static INativePlugin currentActivity =>
        s_plugin ?? throw new InvalidOperationException("no current activity: the native bridge is not installed");

    /// <summary>
    /// Queues an answer for the receiver object; callable from any thread. A phone never runs the answer
    /// inside the call that caused it, so neither does this: it arrives with the next frame.
    /// </summary>
    public static void SendAnswer(string receiver, string method, string arg)
    {
        var dispatcher = ActionMono.Instance;
        if (dispatcher == null)
        {
            Log.Warning("native answer " + receiver + "." + method + " dropped: no dispatcher");
            return;
        }
        dispatcher.AddNextFrameAction(() => Deliver(receiver, method, arg));
    }

    /// <summary>Invokes the marked method of that name on the receiver's components; main thread only.</summary>
    public static bool Deliver(string receiver, string method, string arg)
    {
        var target = SceneObject.Find(receiver);
        if (target == null)
        {
            Log.Warning("native answer " + method + ": no receiver object " + receiver);
            return false;
        }
        var delivered = false;
        foreach (var component in target.Components.ToArray())
        {
            if (component.IsDestroyed)
            {
                continue;
            }
            var info = s_answerMethods.GetOrAdd((component.GetType(), method), static key => Find(key.Item1, key.Item2));
            if (info == null)
            {
                continue;
            }
            info.Invoke(component, BindingFlags.DoNotWrapExceptions, null, info.GetParameters().Length == 0 ? Array.Empty<object?>() : new object?[] { arg }, null);
            delivered = true;
        }
        if (!delivered)
        {
            Log.Warning("native answer " + receiver + "." + method + ": no such receiver method");
        }
        return delivered;
    }

    private static MethodInfo? Find(Type type, string method)
    {
        foreach (var info in type.GetMethods(BindingFlags.Public | BindingFlags.Instance))
        {
            if (info.Name != method || info.GetCustomAttribute<NativeAnswerAttribute>() == null)
            {
                continue;
            }
            var parameters = info.GetParameters();
            if (parameters.Length == 0 || (parameters.Length == 1 && parameters[0].ParameterType == typeof(string)))
            {
                return info;
            }
        }
        return null;
    }
}
