using Marlo.Engine;

namespace Marlo.Core;

/// <summary>
/// The compiled-in defaults, kept on the scene object "Main Camera" so a scene may override them.
/// The list-server endpoints are build settings; start-up fills them from the package settings.
/// </summary>
public class AppDefConfig : Component
{
    public const string HostObjectName = "Main Camera";

    private static readonly HostSlot<AppDefConfig?> m_instanceSlot = new();
    private static AppDefConfig? m_instance { get => m_instanceSlot.Value; set => m_instanceSlot.Value = value; }

    private static readonly HostSlot<UpdateAppType> updateAppTypeSlot = new(() => UpdateAppType.DownApp, inherited: true);
    public static UpdateAppType updateAppType { get => updateAppTypeSlot.Value; set => updateAppTypeSlot.Value = value; }

    public string strRequestHttpLan = string.Empty;
    public string strRequestHttpWan = string.Empty;
    public int isPreCdn = 1;

    public string strTipsLink = "正在连接服务器...";
    public string strTipsUnpress = "正在解压资源({0}%)";
    public string strTipsCheckUpdate = "正在检查资源更新...";
    public string strTipsPrepareApp = "准备下载新包....";
    public string strTipsDownApp = "正在下载游戏包({0}M/{1}M)";
    public string strTipsDownAppEnd = "下载完成，准备安装...";
    public string strTipsDownRes = "正在下载资源,共({0}/{1})";
    public string strTipsDownResEnd = "资源加载完成";
    public string strTipsApp = "游戏包有更新，是否进行下载.";
    public string strTipsNoFreeSpace = "可用储存空间不足,请清理出足够储存空间后,再运行游戏.";

    /// <summary>
    /// The settings component of "Main Camera", attached there when the scene has none. A scene without
    /// "Main Camera" is set up wrongly and the settings cannot be reached: that is an error.
    /// </summary>
    public static AppDefConfig Instance
    {
        get
        {
            if (m_instance != null && !m_instance.IsDestroyed)
            {
                return m_instance;
            }
            var host = SceneObject.Find(HostObjectName)
                ?? throw new InvalidOperationException($"AppDefConfig: the scene has no \"{HostObjectName}\" object");
            m_instance = host.GetComponent<AppDefConfig>() ?? host.AddComponent<AppDefConfig>();
            return m_instance;
        }
    }

    protected override void OnCreate() => m_instance ??= this;

    protected override void OnDestroyed()
    {
        if (m_instance == this)
        {
            m_instance = null;
        }
    }
}
