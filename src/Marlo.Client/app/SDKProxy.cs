namespace Marlo.Core;

/// <summary>The "SDK" module: holds the platform SDK bridge.</summary>
public class SDKProxy : BasicProxy
{
    public SDKProxy()
        : base(AppFacde.SDK)
    {
    }
}
