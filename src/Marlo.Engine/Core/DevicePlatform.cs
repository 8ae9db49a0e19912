namespace Marlo.Engine;

/// <summary>What kind of build the player acts as; the device simulator chooses it.</summary>
public enum DevicePlatform
{
    Desktop = 0,
    Android = 1,
    IPhone = 2,
}
