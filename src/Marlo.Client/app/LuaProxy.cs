using Marlo.Resource;

namespace Marlo.Core;

/// <summary>The "Lua" module: owns the script host's life.</summary>
public class LuaProxy : BasicProxy
{
    public LuaProxy()
        : base(AppFacde.Lua)
    {
    }

    public override void OnRegister() => LuaLoadManager.New();

    public override void OnUnRegister() => LuaLoadManager.Destroy();

    /// <summary>The scripts have entered the game: the update screen goes.</summary>
    public void OnIntoGame() => UpdateProcessView.Destroy();
}
