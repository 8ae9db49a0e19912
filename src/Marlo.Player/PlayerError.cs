namespace Marlo.Player;

/// <summary>A reason the player cannot run as asked: one line for the user and the exit code that says so.</summary>
public sealed class PlayerError(int exitCode, string message) : Exception(message)
{
    public int ExitCode { get; } = exitCode;
}
