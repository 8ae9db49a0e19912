namespace Marlo.Core;

/// <summary>One captured log record kept for error reports.</summary>
public class LoginData
{
    public string strTime = string.Empty;
    public string strMessage = string.Empty;
    public string strStack = string.Empty;
    public string result = string.Empty;
}
