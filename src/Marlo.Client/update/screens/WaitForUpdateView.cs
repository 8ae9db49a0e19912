namespace Marlo.Resource;

/// <summary>Opens the update screen with an empty record and waits until it is shown.</summary>
public class WaitForUpdateView : BasicWaitfor
{
    private int m_isLoaded;

    public WaitForUpdateView()
        : base(false)
    {
        UpdateProcessView.Init(new UpdateStateMVo(), OnLoadEnd);
    }

    public override bool keepWaiting => Volatile.Read(ref m_isLoaded) == 0;

    public void OnLoadEnd() => Volatile.Write(ref m_isLoaded, 1);
}
