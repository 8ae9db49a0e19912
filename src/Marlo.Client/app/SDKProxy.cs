using Marlo.SDK;

namespace Marlo.Core;

/// <summary>The "SDK" module: holds the platform SDK bridge.</summary>
public class SDKProxy : BasicProxy
{
    public SDKInterface? sdkInterface;
    public SDKCallback? callback;

    public SDKProxy()
        : base(AppFacde.SDK)
    {
    }

    public override void OnRegister()
    {
        sdkInterface = SDKInterface.Instance;
        callback = SDKCallback.Instance;
    }
}
