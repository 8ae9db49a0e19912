namespace Marlo.Core;

/// <summary>The address a connection was last asked to dial.</summary>
public class TcpConnetData
{
    public TcpConnetData()
    {
    }

    public TcpConnetData(string strIp, int intPort)
    {
        StrIp = strIp;
        IntPort = intPort;
    }

    public string StrIp { get; set; } = string.Empty;

    public int IntPort { get; set; }
}
