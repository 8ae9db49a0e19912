namespace Marlo.Core;

/// <summary>The "Record" module: holds the voice recorder bridge.</summary>
public class RecordProxy : BasicProxy
{
    public RecordProxy()
        : base(AppFacde.Record)
    {
    }
}
