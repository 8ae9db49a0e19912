namespace Marlo.Resource;

/// <summary>Which list-server endpoint the build uses.</summary>
public enum NetworkType
{
    WAN = 0,
    LAN = 1,
}
