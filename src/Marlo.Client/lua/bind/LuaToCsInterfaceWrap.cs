/*
 * Gives scripts the way back to the login screen, as two calls and a flag they can both read and
 * set.
 */
namespace Marlo.Core;

internal static class LuaToCsInterfaceWrap
{
    public static readonly LuaClassBinding Binding = new LuaClass<LuaToCsInterface>("Marlo.Core.LuaToCsInterface", SingletonWrap.Of<LuaToCsInterface>())
        .Constructible(() => new LuaToCsInterface())
        .Property("isBackToLogin", i => i.isBackToLogin, (i, v) => i.isBackToLogin = v)
        .Method("BackToLogin", i => i.BackToLogin())
        .Method("OnBackToLogin", i => i.OnBackToLogin());
}
