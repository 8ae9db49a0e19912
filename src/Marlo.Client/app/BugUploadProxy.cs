namespace Marlo.Core;

/// <summary>
/// The "ClientError" module: keeps the captured log records by category for error reports. While it is
/// registered the error-report manager listens to the engine's log; nothing else attaches it.
/// </summary>
public class BugUploadProxy : BasicProxy
{
    public readonly Dictionary<string, List<LoginData>> data;

    public BugUploadProxy()
        : base(AppFacde.ClientError)
    {
        data = new Dictionary<string, List<LoginData>>(StringComparer.Ordinal);
        _ = BugUploadManager.Instance;
    }

    public override void OnRegister() => BugUploadManager.Instance.AttachToLog(this);

    public override void OnUnRegister() => BugUploadManager.Instance.DetachFromLog();
}
