/*
 * Registering fetches the three recorder singletons into fields that are null until then; with no
 * unregister hook overridden here, removal leaves them set.
 */
namespace Marlo.Core;

/// <summary>The "Record" module: holds the voice recorder bridge.</summary>
public class RecordProxy : BasicProxy
{
    public RecordManager? recordMgr;
    public RecordInterface? recordInterface;
    public RecordCallback? recordCallback;

    public RecordProxy()
        : base(AppFacde.Record)
    {
    }

    public override void OnRegister()
    {
        recordMgr = RecordManager.Instance;
        recordInterface = RecordInterface.Instance;
        recordCallback = RecordCallback.Instance;
    }
}
