namespace Marlo.Core;

/// <summary>One captured log record kept for error reports.</summary>
public class LoginData
{
    /// <summary>Seconds since start when the line was captured.</summary>
    public float strTime;
    public string strMessage = string.Empty;
    public string strStack = string.Empty;

    /// <summary>Null for a captured line; "sus" for a line whose report was accepted.</summary>
    public string? result;

    public LoginData()
    {
    }

    public LoginData(float time, string message, string stack, string? result)
    {
        strTime = time;
        strMessage = message;
        strStack = stack;
        this.result = result;
    }
}
