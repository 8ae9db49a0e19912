/*
 * Gives a module the fixed name AppFacde keys it by, plus empty hooks that run just after it is
 * stored and just before it is removed.
 */
namespace Marlo.Core;

/// <summary>A named long-lived service kept by <see cref="AppFacde"/>.</summary>
public class BasicProxy
{
    protected readonly string m_strProxyName;

    public BasicProxy(string name) => m_strProxyName = name;

    public string proxyName => m_strProxyName;

    public void Register() => OnRegister();

    public void UnRegister() => OnUnRegister();

    public virtual void OnRegister()
    {
    }

    public virtual void OnUnRegister()
    {
    }
}
