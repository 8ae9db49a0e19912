namespace Marlo.Core;

/// <summary>What the package install hands to the system: the fields of an Android "view" intent.</summary>
public sealed class AndroidIntent
{
    public const string ACTION_VIEW = "android.intent.action.VIEW";
    public const int FLAG_ACTIVITY_NEW_TASK = 0x10000000;

    public AndroidIntent(string action) => strAction = action;

    public string strAction { get; }

    public string? strDataUri { get; private set; }

    public string? strType { get; private set; }

    public int intFlags { get; private set; }

    public string? strClassPackage { get; private set; }

    public string? strClassName { get; private set; }

    public void setDataAndType(string uri, string type)
    {
        strDataUri = uri;
        strType = type;
    }

    public void addFlags(int flags) => intFlags |= flags;

    public void setClassName(string package, string className)
    {
        strClassPackage = package;
        strClassName = className;
    }

    /// <summary>The "android.net.Uri.fromFile" form of a path.</summary>
    public static string UriFromFile(string path) => "file://" + path;
}
