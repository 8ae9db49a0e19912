/*
 * Encodes and decodes the binary layout of game messages, with all numbers big-endian. The writers
 * append fields to a body stream, and the finished body is then wrapped in a header to form a
 * frame. Strings and byte arrays share one form, a 16-bit byte count followed by the bytes, so the
 * write and read sides must change together. The readers take a cursor by reference and move it
 * along, so fields have to be read in the order they were written.
 */
using System.Buffers.Binary;
using System.Text;

namespace Marlo.DevServices;

/// <summary>Builds server frames and message bodies with plain big-endian writes.</summary>
internal static class GameFrames
{
    public const int ClientHeader = 4;
    public const int ServerHeader = 7;

    /// <summary>
    /// The length field counts the header too: a 10-byte body gives 17. The id sits at bytes 4-5
    /// and the flag at byte 6. The flag only marks the body, which is copied as given.
    /// </summary>
    public static byte[] Server(ushort id, ReadOnlySpan<byte> body, bool compressed = false)
    {
        var frame = new byte[ServerHeader + body.Length];
        BinaryPrimitives.WriteInt32BigEndian(frame, frame.Length);
        BinaryPrimitives.WriteUInt16BigEndian(frame.AsSpan(4), id);
        frame[6] = compressed ? (byte)1 : (byte)0;
        body.CopyTo(frame.AsSpan(ServerHeader));
        return frame;
    }

    public static byte[] Strings(params string[] texts)
    {
        using var body = new MemoryStream();
        foreach (var text in texts)
        {
            WriteString(body, text);
        }
        return body.ToArray();
    }

    public static void WriteString(Stream body, string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        // The prefix counts UTF-8 bytes, not characters, and holds at most 65,535; 300 bytes are
        // written as 1, 44.
        body.WriteByte((byte)(bytes.Length >> 8));
        body.WriteByte((byte)bytes.Length);
        body.Write(bytes);
    }

    public static void WriteBytes(Stream body, ReadOnlySpan<byte> bytes)
    {
        body.WriteByte((byte)(bytes.Length >> 8));
        body.WriteByte((byte)bytes.Length);
        body.Write(bytes);
    }

    public static byte[] HeroList(IReadOnlyList<GameHero> heroes)
    {
        using var body = new MemoryStream();
        // One four-byte buffer serves every number, since each is written out before the next
        // overwrites it.
        Span<byte> number = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(number, heroes.Count);
        body.Write(number);
        foreach (var hero in heroes)
        {
            BinaryPrimitives.WriteInt32BigEndian(number, hero.Id);
            body.Write(number);
            WriteString(body, hero.Key);
            WriteString(body, hero.Name);
            WriteString(body, hero.Role);
            BinaryPrimitives.WriteInt32BigEndian(number, hero.Stars);
            body.Write(number);
        }
        return body.ToArray();
    }

    /// <summary>Reads a byte array with a 16-bit length at <paramref name="at"/>; null when it runs past the body.</summary>
    public static byte[]? ReadBytes(ReadOnlySpan<byte> body, ref int at)
    {
        // A zero length yields an empty array, not null. When the prefix is present but the data
        // is short, the cursor has already moved past the prefix.
        if (body.Length - at < 2)
        {
            return null;
        }
        var length = BinaryPrimitives.ReadUInt16BigEndian(body[at..]);
        at += 2;
        if (body.Length - at < length)
        {
            return null;
        }
        var bytes = body.Slice(at, length).ToArray();
        at += length;
        return bytes;
    }

    /// <summary>Reads a length-prefixed UTF-8 string at <paramref name="at"/>; null when it runs past the body.</summary>
    public static string? ReadString(ReadOnlySpan<byte> body, ref int at)
    {
        if (body.Length - at < 2)
        {
            return null;
        }
        var length = BinaryPrimitives.ReadUInt16BigEndian(body[at..]);
        at += 2;
        if (body.Length - at < length)
        {
            return null;
        }
        var text = Encoding.UTF8.GetString(body.Slice(at, length));
        at += length;
        return text;
    }
}
