namespace Marlo.Core;

/// <summary>How a newer app package is obtained.</summary>
public enum UpdateAppType
{
    GotoStore = 1,
    DownApp = 2,
}
