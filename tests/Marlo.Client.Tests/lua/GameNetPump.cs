using Marlo.Core;
using Marlo.Engine;

namespace Marlo.Client.Tests.Lua;

/// <summary>Pumps the game network as the entry component does, for tests that run scripts without it.</summary>
internal sealed class GameNetPump : Component
{
    private readonly FixedStepPump _pump = new();

    public static void Attach() => new SceneObject("GameNetPump").AddComponent<GameNetPump>();

    protected override void OnFrame() => _pump.OnFrame();

    protected override void OnFixedStep() => _pump.OnFixedStep(GameTime.FixedTime, GameTime.FixedDeltaTime);
}
