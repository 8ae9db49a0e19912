/*
 * Gives scripts access to AppFacde, so they can register, look up and remove proxies by name, with
 * the names the host itself uses available as constants.
 */
namespace Marlo.Core;

internal static class AppFacdeWrap
{
    /// <summary>
    /// RetrieveProxy is bound without a type argument, so a script gets the proxy by name alone,
    /// where ObjComTools.OnIntoGame asks for a LuaProxy.
    /// </summary>
    public static readonly LuaClassBinding Binding = new LuaClass<AppFacde>("Marlo.Core.AppFacde", SingletonWrap.Of<AppFacde>())
        .Method("RegisterProxy", (AppFacde f, BasicProxy p) => f.RegisterProxy(p))
        .Function("RetrieveProxy", (AppFacde f, string name) => f.RetrieveProxy(name))
        .Method("RemoveProxy", (AppFacde f, string name) => f.RemoveProxy(name))
        .Constant("KeyWord", AppFacde.KeyWord)
        .Constant("Lua", AppFacde.Lua)
        .Constant("SDK", AppFacde.SDK)
        .Constant("ClientError", AppFacde.ClientError)
        .Constant("Record", AppFacde.Record);
}
