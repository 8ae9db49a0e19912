/*
 * Lets scripts build a byte array value by value and take the result with ToArray.
 */
namespace Marlo.Core;

internal static class ByteWriterWrap
{
    /// <summary>
    /// The parameter type in each lambda decides what a script number becomes: 5 goes in as a short
    /// through WriteShort and as a long through WriteLong. The types must therefore stay matched to
    /// the method names. WriteByteArr and WriteString alone are declared to take null.
    /// </summary>
    public static readonly LuaClassBinding Binding = new LuaClass<ByteWriter>("Marlo.Core.ByteWriter")
        .Constructible(() => new ByteWriter())
        .Method("WriteByte", (ByteWriter w, byte v) => w.WriteByte(v))
        .Method("WriteByteArr", (ByteWriter w, byte[]? v) => w.WriteByteArr(v))
        .Method("WriteBoolean", (ByteWriter w, bool v) => w.WriteBoolean(v))
        .Method("WriteSByte", (ByteWriter w, sbyte v) => w.WriteSByte(v))
        .Method("WriteShort", (ByteWriter w, short v) => w.WriteShort(v))
        .Method("WriteUShort", (ByteWriter w, ushort v) => w.WriteUShort(v))
        .Method("WriteInt", (ByteWriter w, int v) => w.WriteInt(v))
        .Method("WriteUInt", (ByteWriter w, uint v) => w.WriteUInt(v))
        .Method("WriteLong", (ByteWriter w, long v) => w.WriteLong(v))
        .Method("WriteULong", (ByteWriter w, ulong v) => w.WriteULong(v))
        .Method("WriteString", (ByteWriter w, string? v) => w.WriteString(v))
        .Function("ToArray", w => w.ToArray());
}
