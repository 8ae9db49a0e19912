namespace Marlo.Core;

/// <summary>The word filter and the keyboard height, as the scripts reach them.</summary>
internal static class KeyWordToolsWrap
{
    public static readonly LuaClassBinding Binding =
        new LuaClass<KeyWordTools>("Marlo.Core.KeyWordTools", SingletonWrap.Of<KeyWordTools>())
            .Constructible(() => new KeyWordTools())
            .With("Query", "Replace", "FilterEmoji", "GetKeyBoardHeight", "keyTreeB", "isTreeLoaded", "OnTreeLoaded");
}
