namespace Marlo.Core;

/// <summary>
/// A script passed a value the host member cannot take; its message is shown to the script as is. One made
/// for a stack slot also knows the slot, what it should hold and what it held, so the dispatcher can name
/// the member and the parameter the script got wrong.
/// </summary>
public sealed class LuaArgumentException : Exception
{
    public LuaArgumentException(string message)
        : base(message)
    {
    }

    public LuaArgumentException(int index, string expected, string got)
        : base($"bad argument #{index} ({expected} expected, got {got})")
    {
        Index = index;
        Expected = expected;
        Got = got;
    }

    /// <summary>The stack slot (1 is the first value the member received; self for instance members); 0 when unknown.</summary>
    public int Index { get; }

    public string? Expected { get; }

    public string? Got { get; }

    /// <summary>The parameter's name in the host, filled in by whichever layer knows it.</summary>
    public string? ParameterName { get; internal set; }

    /// <summary>Fills in the name from the slot: <paramref name="names"/>[i] is the name of slot i + 1.</summary>
    internal void NameFrom(string?[] names)
    {
        if (ParameterName == null && Index > 0 && Index <= names.Length)
        {
            ParameterName = names[Index - 1];
        }
    }
}
