namespace Marlo.Core;

/// <summary>
/// The function a native answer goes to: a member of one of the scripts' global callback tables. When
/// the host, the table or the function is missing the answer has nowhere to go and is dropped.
/// </summary>
public static class ScriptCallbackTable
{
    /// <summary>The function, or null; the caller releases it.</summary>
    public static LuaFunctionRef? Function(string tableName, string name)
    {
        var host = LuaLoadManager.Instance;
        if (host == null || host.IsDestroyed)
        {
            return null;
        }
        using var table = host.GetTable(tableName);
        var value = table?.Get(name);
        if (value is LuaFunctionRef function)
        {
            return function;
        }
        // Anything else the scripts put there (a table, a value) is not called, but its reference is freed.
        (value as IDisposable)?.Dispose();
        return null;
    }
}
