/*
 * Opens the progress screen, whose loaded callback starts a step routine that runs discovery,
 * fills the shared state record and then calls back.
 */
using System.Collections;
using Marlo.Core;
using Marlo.Engine;

namespace Marlo.Resource;

/// <summary>The desktop run: discovery only, then a finished download of 10 of 10 on the screen.</summary>
public class PcUpdateManager : UpdateManager
{
    public override void OnLoad(UpdateFinishCallback? callback)
    {
        StaticInfoShow.Attach();
        // The wrapper lets a null callback through, since OnStartUpdate calls its argument
        // unconditionally.
        UpdateProcessView.Init(m_updateStateMVo, () => StartSteps(OnStartUpdate(() => callback?.Invoke())));
    }

    public virtual IEnumerator OnStartUpdate(UpdateFinishCallback callback)
    {
        yield return EndOfFrame.Instance;
        yield return RequestCdnInfo(isDesktopVariant: true);
        // Filled before End is set, so the record is already complete in that state.
        m_updateStateMVo.m_totalUpdateCount = 10;
        m_updateStateMVo.m_currentUpdateCount = 10;
        m_updateStateMVo.m_totalUpdateSize = 10;
        m_updateStateMVo.m_currentUpdateSize = 10;
        SetState(UpdateState.End);
        yield return EndOfFrame.Instance;
        callback();
    }
}
