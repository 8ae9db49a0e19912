/*
 * Reads fields from a LuaTableRef and turns Lua's long, double, string and reference values into
 * the C# type asked for. Reads go through Read, where Checked first refuses a null table; the
 * result is then matched by the getter itself, by AsTable or by Convert. Wrong types end in
 * Mismatch, which releases the stray reference and builds the exception. A table reference that is
 * returned has not been disposed, so that is left to the caller.
 */
namespace Marlo.Core;

/// <summary>
/// Typed reads of script tables for host code. A nil field gives the default; a field of another type
/// throws, so a script that stores the wrong thing hears about it instead of silently getting a default.
/// </summary>
public static class LuaTableExTools
{
    /// <summary>
    /// Integers keep their low 32 bits, so 4294967297 reads as 1, and fractions are cut toward
    /// zero, so -2.9 reads as -2. GetValue&lt;int&gt; is stricter and throws for both.
    /// </summary>
    public static int GetInt(LuaTableRef luatb, string key, int delf) =>
        Read(luatb, key) switch
        {
            null => delf,
            long n => unchecked((int)n),
            double d => (int)Math.Truncate(d),
            var other => throw Mismatch(key, "number", other),
        };

    /// <summary>
    /// The default widens to double and narrows back unchanged; a stored double is rounded to the
    /// nearest float.
    /// </summary>
    public static float GetFloat(LuaTableRef luatb, string key, float delf) => (float)GetDouble(luatb, key, delf);

    public static double GetDouble(LuaTableRef luatb, string key, double delf) =>
        Read(luatb, key) switch
        {
            null => delf,
            long n => n,
            double d => d,
            var other => throw Mismatch(key, "number", other),
        };

    /// <summary>
    /// Numbers are not turned into text: a field holding 5 throws.
    /// </summary>
    public static string GetString(LuaTableRef luatb, string key, string delf) =>
        Read(luatb, key) switch
        {
            null => delf,
            string s => s,
            var other => throw Mismatch(key, "string", other),
        };

    public static LuaTableRef? GetTable(LuaTableRef luatb, string key) => AsTable(key, Read(luatb, key));

    public static LuaTableRef? GetTable(LuaTableRef luatb, int index) => AsTable(index, Read(luatb, index));

    /// <summary>The field as T; default (null) for nil.</summary>
    public static T? GetValue<T>(LuaTableRef luatb, string key) => Convert<T>(key, Read(luatb, key));

    public static T? GetValue<T>(LuaTableRef luatb, int index) => Convert<T>(index, Read(luatb, index));

    public static LuaTableRef GetOrNewTable(LuaTableRef luatb, string key)
    {
        // Read first so that a value of another type, false included, throws before the table is
        // asked to get or create anything.
        var existing = Read(luatb, key);
        if (existing != null && existing is not LuaTableRef)
        {
            throw Mismatch(key, "table", existing);
        }
        (existing as LuaTableRef)?.Dispose();
        // This call yields a reference of its own, which is why the one read above has already
        // been disposed.
        return luatb.GetOrNewTable(key) ?? throw new InvalidOperationException("the table's state is closed");
    }

    public static void Set(LuaTableRef luatb, string key, object? value) => Checked(luatb).Set(key, value);

    private static object? Read(LuaTableRef luatb, string key) => Checked(luatb).Get(key);

    private static object? Read(LuaTableRef luatb, int index) => Checked(luatb)[index];

    /// <summary>
    /// Reports a null table by parameter name before any member of it is touched.
    /// </summary>
    private static LuaTableRef Checked(LuaTableRef? luatb) =>
        luatb ?? throw new ArgumentNullException(nameof(luatb), "LuaTableExTools: the table is null");

    private static LuaTableRef? AsTable(object field, object? value) => value switch
    {
        null => null,
        LuaTableRef table => table,
        _ => throw Mismatch(field, "table", value),
    };

    /// <summary>
    /// T has to match exactly for the number cases: a double is refused for int, even 3.0. For nil
    /// a value type gives its zero value, so GetValue&lt;int&gt; returns 0, not null.
    /// </summary>
    private static T? Convert<T>(object field, object? value)
    {
        switch (value)
        {
            case null:
                return default;
            // Takes values that already have the requested type, such as long, double, string,
            // bool or a table reference.
            case T typed:
                return typed;
            // Lua integers read as long; a script number is an acceptable int or float.
            case long n when typeof(T) == typeof(int):
                // Throws OverflowException outside the int range, for example for 3000000000.
                return (T)(object)checked((int)n);
            case long n when typeof(T) == typeof(double) || typeof(T) == typeof(float):
                return (T)System.Convert.ChangeType(n, typeof(T), System.Globalization.CultureInfo.InvariantCulture);
            case double d when typeof(T) == typeof(float):
                // The cast to float comes before boxing, because unboxing to T works only from
                // exactly that type.
                return (T)(object)(float)d;
            default:
                throw Mismatch(field, typeof(T).Name, value);
        }
    }

    /// <summary>
    /// The value never reaches the caller, so a Lua reference is disposed here. Describe can still
    /// run afterwards, as it looks only at the type.
    /// </summary>
    private static InvalidCastException Mismatch(object field, string expected, object value)
    {
        (value as LuaRef)?.Dispose();
        return new InvalidCastException($"LuaTableExTools: field '{field}' is {Describe(value)}, not {expected}");
    }

    private static string Describe(object value) => value switch
    {
        long or double => "a number",
        string => "a string",
        bool => "a boolean",
        LuaTableRef => "a table",
        LuaFunctionRef => "a function",
        _ => value.GetType().Name,
    };
}
