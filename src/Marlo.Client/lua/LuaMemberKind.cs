namespace Marlo.Core;

/// <summary>Where a bound member's values sit on the stack, so a failed call can name the parameter the script got wrong.</summary>
public enum LuaMemberKind
{
    /// <summary>A static method, constructor or library function: the first value is the first parameter.</summary>
    Function,

    /// <summary>An instance method: self, then the parameters.</summary>
    Method,

    Getter,

    /// <summary>(self, value).</summary>
    Setter,

    StaticGetter,

    /// <summary>(class table, value).</summary>
    StaticSetter,
}
