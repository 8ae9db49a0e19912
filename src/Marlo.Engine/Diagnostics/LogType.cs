namespace Marlo.Engine;

/// <summary>Kinds of log line; the numbers are what listeners and error reports see.</summary>
public enum LogType
{
    Error = 0,
    Assert = 1,
    Warning = 2,
    Log = 3,
    Exception = 4,
}
