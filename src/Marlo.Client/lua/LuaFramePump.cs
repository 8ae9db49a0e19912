using Marlo.Engine;

namespace Marlo.Core;

/// <summary>Runs the scripts' per-frame, after-frame and fixed-step handlers (<c>pump.add</c>).</summary>
public class LuaFramePump : Component
{
    private LuaRuntime? m_runtime;

    public LuaRuntime? Runtime => m_runtime;

    public void Attach(LuaRuntime runtime) => m_runtime = runtime;

    /// <summary>Unhooks the state: no handler runs after this.</summary>
    public void Detach() => m_runtime = null;

    protected override void OnFrame() => m_runtime?.RunPump(LuaPumpScript.Frame, GameTime.DeltaTime);

    protected override void OnAfterFrame() => m_runtime?.RunPump(LuaPumpScript.AfterFrame, GameTime.DeltaTime);

    protected override void OnFixedStep() => m_runtime?.RunPump(LuaPumpScript.FixedStep, GameTime.DeltaTime);
}
