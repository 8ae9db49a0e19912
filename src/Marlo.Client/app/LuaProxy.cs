namespace Marlo.Core;

/// <summary>The "Lua" module: owns the script host's life.</summary>
public class LuaProxy : BasicProxy
{
    /// <summary>
    /// Closes the update progress screen. The update screens set it when they open it; while none is
    /// open there is nothing to close.
    /// </summary>
    public static Action? CloseUpdateScreen;

    public LuaProxy()
        : base(AppFacde.Lua)
    {
    }

    public override void OnRegister() => LuaLoadManager.New();

    public override void OnUnRegister() => LuaLoadManager.Destroy();

    /// <summary>The scripts have entered the game: the update screen goes.</summary>
    public void OnIntoGame() => CloseUpdateScreen?.Invoke();
}
