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
        .Static("write", ScriptSignatures.Declare(Write,
            ScriptSignature.Of(typeof(byte[]), new("buffer", typeof(byte[])), new("value", typeof(long)), new("width", typeof(int), true)),
            ScriptSignature.Of(typeof(byte[]), new("buffer", typeof(byte[])), new("value", typeof(bool)))))
        .With("toBool", "toByte", "toSByte", "toShort", "toUShort", "toInt", "toUInt", "toLong", "toULong", "ByteToString");

    /// <summary>
    /// <c>write(buffer, value[, width])</c> returns the filled bytes. The host's write fills the caller's
    /// array, but a script's buffer is a string, which cannot change: scripts take the result instead,
    /// <c>buffer = BasicByteOperation.write(buffer, value)</c>. A boolean fills one byte. A Lua integer
    /// has no width of its own, so it fills the widest of 1, 2, 4 or 8 bytes that the buffer holds, or
    /// <paramref name="width"/> bytes when given; signed and unsigned values of that width both fit.
    /// </summary>
    private static int Write(LuaStack s)
    {
        if (s.Count is < 2 or > 3)
        {
            throw new LuaArgumentException("write(buffer, value[, width]) expected");
        }
        var buffer = s.Get<byte[]?>(1) ?? throw new LuaArgumentException("write: the buffer is nil");
        if (s.State.Type(2) == KeraLua.LuaType.Boolean)
        {
            Core.BasicByteOperation.write(buffer, s.Get<bool>(2));
            return s.Push(buffer);
        }
        var value = s.Get<long>(2);
        var width = s.Count == 3 ? s.Get<int>(3) : WidestIn(buffer.Length);
        if (width is not (1 or 2 or 4 or 8))
        {
            throw new LuaArgumentException("write: width " + width + " is none of 1, 2, 4, 8");
        }
        if (buffer.Length < width)
        {
            throw new LuaArgumentException("write: the buffer of " + buffer.Length + " bytes is shorter than " + width + " bytes");
        }
        if (width < 8 && (value < -(1L << (width * 8 - 1)) || value >= 1L << (width * 8)))
        {
            throw new LuaArgumentException("write: " + value + " does not fit in " + width + (width == 1 ? " byte" : " bytes"));
        }
        switch (width)
        {
            case 1:
                Core.BasicByteOperation.write(buffer, unchecked((byte)value));
                break;
            case 2:
                Core.BasicByteOperation.write(buffer, unchecked((short)value));
                break;
            case 4:
                Core.BasicByteOperation.write(buffer, unchecked((int)value));
                break;
            default:
                Core.BasicByteOperation.write(buffer, value);
                break;
        }
        return s.Push(buffer);
    }

    private static int WidestIn(int length) => length switch
    {
        >= 8 => 8,
        >= 4 => 4,
        >= 2 => 2,
        1 => 1,
        _ => throw new LuaArgumentException("write: the buffer is empty"),
    };

    public static readonly LuaClassBinding OnLuaSocketMessage =
        LuaCallback.Of<Core.OnLuaSocketMessage>("Marlo.Core.OnLuaSocketMessage", f => (cmd, reader) => f.Call(cmd, reader));

    public static readonly LuaClassBinding HttpCallback =
        LuaCallback.Of<Core.HttpCallback>("Marlo.Core.HttpCallback", f => (ok, text) => f.Call(ok, text));
}
