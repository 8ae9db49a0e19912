namespace Marlo.Core;

/// <summary>
/// Pumps a service at most once per rendered frame, on the first fixed step after a frame. Fixed steps
/// can run several times between two frames (a slow frame) or not at all (a fast one); pumping on each
/// would deliver messages in bursts the frame never sees. The entry component calls
/// <see cref="OnFrame"/> every frame and <see cref="OnFixedStep"/> every fixed step.
/// </summary>
public sealed class FixedStepPump
{
    private readonly Action<float, float> m_pump;
    private bool m_hasUpdate = true;

    /// <param name="pump">Called with the fixed step's time and delta; the game network's by default.</param>
    public FixedStepPump(Action<float, float>? pump = null)
    {
        m_pump = pump ?? ((curTime, tick) => GameNetWork.Instance.Update(curTime, tick));
    }

    public void OnFrame() => m_hasUpdate = true;

    public void OnFixedStep(float curTime, float tick)
    {
        if (!m_hasUpdate)
        {
            return;
        }
        m_hasUpdate = false;
        m_pump(curTime, tick);
    }
}
