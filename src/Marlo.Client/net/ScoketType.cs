namespace Marlo.Core;

/// <summary>Connection names, used in log lines and in the body of connection events.</summary>
public static class ScoketType
{
    public const string Game = "game";
    public const string Chat = "chat";
}
