/*
 * Drives ByteReader and BasicByteOperation from Lua through the runtime that the fixture holds in
 * _lua. Hex returns what a script wrote as hex text and Error returns the message of a statement
 * that must fail, so the tests cover both the bytes stored and the refusals.
 */
namespace Marlo.Client.Tests.Lua;

/// <summary>The byte codec's members that scripts reach, driven from real scripts.</summary>
public class ByteCodecBindingTests : LuaStateFixture
{
    /// <summary>
    /// The script has to leave its result in a variable called buffer. The return line joins the
    /// same chunk, so a local would do as well.
    /// </summary>
    private string Hex(string script) => (string)_lua.DoString(script + "\nreturn Marlo.Core.BasicByteOperation.ByteToString(buffer)")![0]!;

    /// <summary>
    /// A statement that raises nothing makes pcall return true and fails the test here. It sits on
    /// the chunk's first line, hence the "chunk:1:" in the expected messages.
    /// </summary>
    private string Error(string statement)
    {
        var result = _lua.DoString($"local ok, e = pcall(function() {statement} end) return ok, e");
        Assert.Equal(false, result![0]);
        return (string)result[1]!;
    }

    [Fact]
    public void AScriptMovesTheReadIndexBackAndForth()
    {
        // The raw string leaves the escapes to Lua, giving the bytes 0, 1, 0, 2, 255. Shorts are
        // read high byte first: 1 at index 0 and 2 at index 2, where the read moves the index on
        // to 4. The byte at 4 is 255.
        var result = _lua.DoString("""
            local r = Marlo.Core.ByteReader("\0\1\0\2\255")
            local first = r:ReadShort()
            r.intReadIndex = 0
            local again = r:ReadShort()
            r.intReadIndex = 4
            local last = r:ReadByte()
            r.intReadIndex = 2
            return first, again, last, r.intReadIndex, r:ReadShort(), r.intReadIndex
            """);
        Assert.Equal(new object?[] { 1L, 1L, 255L, 2L, 2L, 4L }, result);
        Assert.Equal("chunk:1: bad value for 'Marlo.Core.ByteReader.intReadIndex' (integer expected, got string)",
            Error("Marlo.Core.ByteReader('ab').intReadIndex = 'x'"));
        Assert.Equal("chunk:1: bad value for 'Marlo.Core.ByteReader.intReadIndex' (unsigned 32-bit integer expected, got -1)",
            Error("Marlo.Core.ByteReader('ab').intReadIndex = -1"));
    }

    /// <summary>
    /// Values go in high byte first from the start of the buffer, and bytes past the width stay.
    /// Six bytes hold a width of 4, so 258 fills "abcd" with 00 00 01 02 and leaves "ef" as 65 66.
    /// Signed and unsigned values both fit: -2 is stored as FF FE, 65535 as FF FF.
    /// </summary>
    [Theory]
    // The width follows the buffer: 1, 2, 4 or 8 bytes (the widest that fits), unless given.
    [InlineData("buffer = W('\\0', true)", "01 ")]
    [InlineData("buffer = W('\\9', false)", "00 ")]
    [InlineData("buffer = W('\\0', 200)", "C8 ")]
    [InlineData("buffer = W('\\0\\0', -2)", "FF FE ")]
    [InlineData("buffer = W('\\0\\0', 65535)", "FF FF ")]
    [InlineData("buffer = W('\\0\\0\\0\\0', 1)", "00 00 00 01 ")]
    [InlineData("buffer = W('\\0\\0\\0\\0', 4294967295)", "FF FF FF FF ")]
    [InlineData("buffer = W('\\0\\0\\0\\0\\0\\0\\0\\0', math.mininteger)", "80 00 00 00 00 00 00 00 ")]
    [InlineData("buffer = W('abcdef', 258)", "00 00 01 02 65 66 ")]
    [InlineData("buffer = W('\\0\\0\\0\\0\\0\\0\\0\\0', 513, 2)", "02 01 00 00 00 00 00 00 ")]
    public void WriteReturnsTheFilledBytes(string script, string hex)
    {
        Assert.Equal(hex, Hex("local W = Marlo.Core.BasicByteOperation.write\n" + script));
    }

    [Fact]
    public void WrittenBytesReadBackAndTheScriptsStringStaysAsItWas()
    {
        // Lua strings cannot change, so write hands back a new one and zero must still be four
        // zero bytes. 3000000000 is above the signed 32-bit maximum, which is why it is read with
        // toUInt.
        var result = _lua.DoString("""
            local B = Marlo.Core.BasicByteOperation
            local zero = string.rep("\0", 4)
            local filled = B.write(zero, -123456)
            return #zero, zero == string.rep("\0", 4), B.toInt(filled, 0), B.toUInt(B.write(zero, 3000000000), 0)
            """);
        Assert.Equal(new object?[] { 4L, true, -123456L, 3000000000L }, result);
    }

    /// <summary>
    /// The first two rows lie one past a limit: 255 is the most one byte takes, and -32768 the
    /// least for two. An explicit width must be 1, 2, 4 or 8 and no longer than the buffer.
    /// </summary>
    [Theory]
    [InlineData("W('\\0', 256)", "does not fit in 1 byte")]
    [InlineData("W('\\0\\0', -32769)", "does not fit in 2 bytes")]
    [InlineData("W('', 1)", "empty")]
    [InlineData("W('\\0\\0', 1, 4)", "shorter than 4 bytes")]
    [InlineData("W('\\0\\0\\0', 1, 3)", "width 3")]
    [InlineData("W(nil, 1)", "buffer")]
    [InlineData("W('\\0', 1.5)", "integer expected")]
    public void WriteRefusesWhatItCannotStore(string call, string message)
    {
        Assert.Contains(message, Error("local W = Marlo.Core.BasicByteOperation.write; " + call), StringComparison.Ordinal);
    }
}
