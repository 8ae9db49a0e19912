namespace Marlo.Core;

/// <summary>The registry of modules by name; at most one module per name.</summary>
public class AppFacde : Singleton<AppFacde>
{
    public const string KeyWord = "KeyWord";
    public const string Lua = "Lua";
    public const string SDK = "SDK";
    public const string ClientError = "ClientError";
    public const string Record = "Record";

    private readonly Dictionary<string, BasicProxy> m_dicProxy = new(StringComparer.Ordinal);

    /// <summary>Stores the module and calls its register hook; a name already taken is ignored.</summary>
    public void RegisterProxy(BasicProxy proxy)
    {
        if (m_dicProxy.ContainsKey(proxy.proxyName))
        {
            return;
        }
        // Stored before the hook runs, so a failing hook leaves the module registered.
        m_dicProxy[proxy.proxyName] = proxy;
        proxy.OnRegister();
    }

    public BasicProxy? RetrieveProxy(string name) => m_dicProxy.TryGetValue(name, out var proxy) ? proxy : null;

    /// <summary>The module as <typeparamref name="T"/>; null when none has the name, a cast failure when it is of another type.</summary>
    public T? RetrieveProxy<T>(string name) where T : BasicProxy
    {
        var proxy = RetrieveProxy(name);
        return proxy == null ? null : (T)proxy;
    }

    /// <summary>Calls the module's unregister hook, then removes it; an unknown name is ignored.</summary>
    public void RemoveProxy(string name)
    {
        if (!m_dicProxy.TryGetValue(name, out var proxy))
        {
            return;
        }
        // Removing the script host under one of its own scripts would free the state that script runs in:
        // the removal waits for the call to return, and then only removes the module asked for.
        if (proxy is LuaProxy && LuaLoadManager.DeferWhileScriptsRun(() =>
            {
                if (ReferenceEquals(RetrieveProxy(name), proxy))
                {
                    RemoveProxy(name);
                }
            }, "removing the \"" + name + "\" module"))
        {
            return;
        }
        proxy.OnUnRegister();
        m_dicProxy.Remove(name);
    }
}
