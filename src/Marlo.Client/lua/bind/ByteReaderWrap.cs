/*
 * Lets scripts take typed values out of a byte array, with one function per width because a Lua
 * number does not say how many bytes it came from.
 */
namespace Marlo.Core;

internal static class ByteReaderWrap
{
    /// <summary>
    /// intReadIndex has a setter, so a script can move the read position itself, while isReadEnd
    /// can only be read. ReSet gives an existing reader a new array.
    /// </summary>
    public static readonly LuaClassBinding Binding = new LuaClass<ByteReader>("Marlo.Core.ByteReader")
        .Constructible((byte[] data) => new ByteReader(data))
        .Property("intReadIndex", r => r.intReadIndex, (r, v) => r.intReadIndex = v)
        .Property("isReadEnd", r => r.isReadEnd)
        .Method("ReSet", (ByteReader r, byte[] data) => r.ReSet(data))
        .Method("Close", r => r.Close())
        .Function("ReadBoolean", r => r.ReadBoolean())
        .Function("ReadByte", r => r.ReadByte())
        .Function("ReadSByte", r => r.ReadSByte())
        .Function("ReadShort", r => r.ReadShort())
        .Function("ReadUShort", r => r.ReadUShort())
        .Function("ReadInt", r => r.ReadInt())
        .Function("ReadUInt", r => r.ReadUInt())
        .Function("ReadLong", r => r.ReadLong())
        .Function("ReadULong", r => r.ReadULong())
        .Function("ReadString", r => r.ReadString())
        .Function("ReadByteArr", r => r.ReadByteArr());
}
