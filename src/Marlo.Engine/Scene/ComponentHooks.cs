/*
 * Finds out by reflection which hook methods a component type overrides and reports them as a bit
 * mask. For computes the mask the first time a type is asked about and then serves it from a
 * static dictionary that threads may share.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Marlo.Engine;

/// <summary>Which per-step hooks a component type overrides, so the loop only visits components that need it.</summary>
[Flags]
internal enum HookMask
{
    None = 0,
    Fixed = 1,
    Frame = 2,
    After = 4,
    Overlay = 8,
    BeforeDraw = 16,
}

internal static class ComponentHooks
{
    private static readonly ConcurrentDictionary<Type, HookMask> Cache = new();

    public static HookMask For(Type type) => Cache.GetOrAdd(type, Compute);

    private static HookMask Compute(Type type)
    {
        var mask = HookMask.None;
        if (Overrides(type, nameof(Component.OnFixedStep)))
        {
            mask |= HookMask.Fixed;
        }
        if (Overrides(type, nameof(Component.OnFrame)))
        {
            mask |= HookMask.Frame;
        }
        if (Overrides(type, nameof(Component.OnAfterFrame)))
        {
            mask |= HookMask.After;
        }
        if (Overrides(type, nameof(Component.OnBeforeDraw)))
        {
            mask |= HookMask.BeforeDraw;
        }
        if (Overrides(type, nameof(Component.OnOverlay)))
        {
            mask |= HookMask.Overlay;
        }
        return mask;
    }

    private static bool Overrides(Type type, string name)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        // The base definition test rejects a method that merely hides the hook with new; the
        // declaring type test then accepts an override made anywhere below Component, so a
        // subclass keeps the bits of its parent class.
        return method != null && method.GetBaseDefinition().DeclaringType == typeof(Component) && method.DeclaringType != typeof(Component);
    }
}
