using Marlo.Engine;

namespace Marlo.Core;

/// <summary>
/// Runs actions queued from any thread on the main thread, at the next frame. The batch of a frame is
/// taken from the queue under the lock, so an action queued while a batch runs waits for the next frame.
/// </summary>
public class ActionMono : Component
{
    private static readonly HostSlot<ActionMono?> m_instanceSlot = new();
    private static ActionMono? m_instance { get => m_instanceSlot.Value; set => m_instanceSlot.Value = value; }
    private readonly object m_lock = new();
    private List<Action> m_listAction = new();
    private List<Action> m_running = new();

    public static ActionMono? Instance => m_instance;

    public void AddNextFrameAction(Action action)
    {
        lock (m_lock)
        {
            m_listAction.Add(action);
        }
    }

    protected override void OnCreate() => m_instance = this;

    protected override void OnFrame()
    {
        lock (m_lock)
        {
            if (m_listAction.Count == 0)
            {
                return;
            }
            (m_listAction, m_running) = (m_running, m_listAction);
        }
        try
        {
            foreach (var action in m_running)
            {
                // One failing action must not cost the rest of the batch.
                try
                {
                    action();
                }
                catch (Exception e)
                {
                    Log.Exception(e);
                }
            }
        }
        finally
        {
            m_running.Clear();
        }
    }

    protected override void OnDestroyed()
    {
        if (m_instance == this)
        {
            m_instance = null;
        }
    }
}
