using System.Collections;
using Marlo.Core;
using Marlo.Engine;

namespace Marlo.Resource;

/// <summary>A phone build that does not update: unpacking or checking, then the installed list.</summary>
public class WithoutUpdateManager : PhoneUpdateManager
{
    public override IEnumerator OnStartUpdate(UpdateFinishCallback callback)
    {
        yield return DeComposeResource();
        yield return InitAssetMd5Info();
        yield return EndOfFrame.Instance;
        SetState(UpdateState.End);
        callback();
    }
}
