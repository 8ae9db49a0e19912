using System.Collections;
using Marlo.Core;
using Marlo.Engine;

namespace Marlo.Resource;

/// <summary>The phone variants' common run: the update screen, then the variant's update run.</summary>
public class PhoneUpdateManager : UpdateManager
{
    public override void CheckUpdate(int intLv, Action onCall) => OnCheckUpdate(intLv, onCall);

    public override void DownModuleRes(List<UpdateFileInfo> listRes, Action<int> onDownEnd) => OnDownModuleRes(listRes, onDownEnd);

    public override void OnLoad(UpdateFinishCallback? callback)
    {
        SetState(UpdateState.Connecting);
        // The screen shows the record whenever it is up; the update does not wait for it.
        UpdateProcessView.Init(m_updateStateMVo, null);
        StartSteps(OnStartUpdate(() => callback?.Invoke()));
    }

    public virtual IEnumerator OnStartUpdate(UpdateFinishCallback callback)
    {
        yield return EndOfFrame.Instance;
        SetState(UpdateState.End);
        callback();
    }

    public virtual void OnCheckUpdate(int intLv, Action onCall) => onCall();

    public virtual void OnDownModuleRes(List<UpdateFileInfo> listRes, Action<int> onDownEnd) => onDownEnd(1);
}
