/*
 * Lets scripts read a proxy's name and call its Register and UnRegister; the name is bound without
 * a setter.
 */
namespace Marlo.Core;

internal static class BasicProxyWrap
{
    public static readonly LuaClassBinding Binding = new LuaClass<BasicProxy>("Marlo.Core.BasicProxy")
        .Property("proxyName", p => p.proxyName)
        .Method("Register", p => p.Register())
        .Method("UnRegister", p => p.UnRegister());
}
