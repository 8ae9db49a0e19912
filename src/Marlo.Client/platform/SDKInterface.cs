using Marlo.Core;
using Marlo.Engine;
using Marlo.Resource;

namespace Marlo.SDK;

/// <summary>
/// The scripts' one road to the publisher's SDK. The variant depends on the platform and on whether the
/// build carries the SDK; it is chosen on first use and chosen again after <see cref="Reset"/>.
/// </summary>
public abstract class SDKInterface
{
    private static readonly HostSlot<SDKInterface?> m_instanceSlot = new();
    private static SDKInterface? m_instance { get => m_instanceSlot.Value; set => m_instanceSlot.Value = value; }

    public static SDKInterface Instance
    {
        get
        {
            if (m_instance != null)
            {
                return m_instance;
            }
            m_instance = Create();
            // Local answers go straight to the receiver, so it must exist before the first call.
            _ = SDKCallback.Instance;
            return m_instance;
        }
    }

    /// <summary>Forgets the variant, so a changed <c>isUseSDK</c> takes effect; the receiver object stays.</summary>
    public static void Reset() => m_instance = null;

    private static SDKInterface Create() => AppInfo.Platform switch
    {
        DevicePlatform.Android => UpdateParmsData.isUseSDK ? new SDKInterfaceAndroid() : new SDKIfAndroidWithoutSdk(),
        DevicePlatform.IPhone => UpdateParmsData.isUseSDK ? new SDKInterfaceIOS() : new SDKIfIOSWithoutSdk(),
        _ => new SDKInterfacePc(),
    };

    public abstract void Init();

    public abstract void SDKCall(string? method, string? strJson);

    public abstract string SDKCallWithReturn(string? method, string? strJson);
}
