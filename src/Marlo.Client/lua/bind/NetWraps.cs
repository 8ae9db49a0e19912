namespace Marlo.Core;

/// <summary>The game connection, script HTTP and the byte helpers, with their callback types.</summary>
internal static class NetWraps
{
    public static readonly LuaClassBinding GameNetWork =
        new LuaClass<Core.GameNetWork>("Marlo.Core.GameNetWork", SingletonWrap.Of<Core.GameNetWork>())
            .Constructible(() => new Core.GameNetWork())
            .With("Clear", "ConnectGame", "Disconnect", "Update", "SendMessage", "onSocketMessage", "emptyBytes", "bConnected", "gameSocket");

    public static readonly LuaClassBinding HttpMgr = new LuaClass<Core.HttpMgr>("Marlo.Core.HttpMgr")
        .Constructible(() => new Core.HttpMgr())
        .With("Get", "Post", "YieldPost");

    public static readonly LuaClassBinding BasicByteOperation = new LuaClass<Core.BasicByteOperation>("Marlo.Core.BasicByteOperation")
        .Constructible(() => new Core.BasicByteOperation())
        .With("write", "toBool", "toByte", "toSByte", "toShort", "toUShort", "toInt", "toUInt", "toLong", "toULong", "ByteToString");

    public static readonly LuaClassBinding OnLuaSocketMessage =
        LuaCallback.Of<Core.OnLuaSocketMessage>("Marlo.Core.OnLuaSocketMessage", f => (cmd, reader) => f.Call(cmd, reader));

    public static readonly LuaClassBinding HttpCallback =
        LuaCallback.Of<Core.HttpCallback>("Marlo.Core.HttpCallback", f => (ok, text) => f.Call(ok, text));
}
