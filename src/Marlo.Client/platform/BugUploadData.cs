using Marlo.Engine;

namespace Marlo.Core;

/// <summary>One error already reported, kept so the same error is reported once.</summary>
public class BugUploadData
{
    public string strLog = string.Empty;
    public string strTrace = string.Empty;
    public LogType typeLog;
}
