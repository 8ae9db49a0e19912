namespace Marlo.Core;

/// <summary>A script passed a value the host member cannot take; its message is shown to the script as is.</summary>
public sealed class LuaArgumentException : Exception
{
    public LuaArgumentException(string message)
        : base(message)
    {
    }
}
