namespace Marlo.Core;

/// <summary>The "ClientError" module: keeps the captured log records by category for error reports.</summary>
public class BugUploadProxy : BasicProxy
{
    public readonly Dictionary<string, List<LoginData>> data;

    public BugUploadProxy()
        : base(AppFacde.ClientError)
    {
        data = new Dictionary<string, List<LoginData>>(StringComparer.Ordinal);
    }
}
