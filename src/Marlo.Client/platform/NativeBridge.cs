namespace Marlo.Core;

/// <summary>
/// Where the native calls go: the current activity of the engine's Android player class, or the iOS
/// plug-in. Installed by whoever hosts the game (the player's device simulator, a test).
/// </summary>
public static class NativeBridge
{
    private static volatile INativePlugin? s_plugin;

    public static INativePlugin? plugin
    {
        get => s_plugin;
        set => s_plugin = value;
    }

    /// <summary>The Android player's "currentActivity"; throws when no native side is installed.</summary>
    public static INativePlugin currentActivity =>
        s_plugin ?? throw new InvalidOperationException("no current activity: the native bridge is not installed");
}
