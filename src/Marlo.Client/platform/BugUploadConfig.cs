namespace Marlo.Core;

/// <summary>
/// The error-report endpoints. The LAN and public hosts are build settings, so no host is compiled in;
/// the store override ("strIp", "intPhpPort") fills in the automatic form.
/// </summary>
public static class BugUploadConfig
{
    public const string ClientErrorOutAutoURL = "http://{0}:{1}/user/log_client.php";

    /// <summary>Kept for pointing a build at a test endpoint by hand; the client sends nothing there.</summary>
    public const string ClientErrorTestURL = "http://127.0.0.1:1080/user/log_client.php";

    /// <summary>The LAN endpoint: the desktop player always reports here.</summary>
    public static string ClientErrorUploadURL => ClientSettings.Current.strReportUrlLan;

    /// <summary>The public endpoint, used by phones unless the store names another.</summary>
    public static string ClientErrorOutURL => ClientSettings.Current.strReportUrlWan;
}
