namespace Marlo.Engine;

/// <summary>One line of the log as listeners receive it.</summary>
public readonly record struct LogEntry(string Message, string StackTrace, LogType Type);
