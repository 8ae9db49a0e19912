namespace Marlo.Core;

/// <summary>The base of a singleton class, as "Singleton_" + the class's full name with dots as underscores.</summary>
internal static class SingletonWrap
{
    public static LuaClassBinding Of<T>() where T : class, new() =>
        new LuaClass<Singleton<T>>("Singleton_" + typeof(T).FullName!.Replace('.', '_'))
            .StaticProperty("Instance", () => Singleton<T>.Instance)
            .StaticProperty("initEd", () => Singleton<T>.initEd)
            .StaticFunction("ContainInstance", Singleton<T>.ContainInstance);
}
