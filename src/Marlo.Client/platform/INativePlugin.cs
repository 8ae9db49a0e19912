namespace Marlo.Core;

/// <summary>
/// The native side of a phone: the Android activity (or the iOS plug-in) that answers calls by method
/// name with one string argument. On a device this is the platform's bridge; the player and the tests
/// install the simulated phone.
/// </summary>
public interface INativePlugin
{
    void Call(string method, string arg);

    /// <summary>The call of a method without arguments (the recorder's commands without a parameter).</summary>
    void Call(string method);

    string CallWithReturn(string method, string arg);

    string CallWithReturn(string method);

    /// <summary>Hands an intent to the system (the Android "startActivity"); throws when nothing can handle it.</summary>
    void StartActivity(AndroidIntent intent);
}
