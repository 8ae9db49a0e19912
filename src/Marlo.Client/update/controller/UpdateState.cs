namespace Marlo.Resource;

/// <summary>Where an update run stands; the update screen shows it.</summary>
public enum UpdateState
{
    Null = 0,
    Connecting = 1,
    StartDownApp = 2,
    DownAppUpdating = 3,
    DownAppEnd = 4,
    Uncompress = 5,
    Start = 6,
    CheckUpdate = 7,
    Updating = 8,
    End = 9,
    UpdateFailed = 10,
    NoFreeSpace = 11,
}
