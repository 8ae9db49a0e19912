using System.Security.Cryptography;
using System.Text;
using Marlo.Core;
using Marlo.Engine;
using ProtoBuf;
using ProtoBuf.Meta;

namespace Marlo.Resource;

/// <summary>The bytes of the update's records, their MD5 texts and the zlib inflate, shared by the client and the tools.</summary>
public static class RecordCodec
{
    /// <summary>32 lower-case hex digits.</summary>
    public static string GetMD5(byte[] bytes)
    {
        try
        {
            return Convert.ToHexStringLower(MD5.HashData(bytes));
        }
        catch (Exception e)
        {
            throw new InvalidOperationException("GetMD5 error:" + e.Message, e);
        }
    }

    public static string GetMD5(string text) => GetMD5(Encoding.UTF8.GetBytes(text));

    public static byte[]? DeComPress(byte[] data) => ZlibCompress.DecompressBytes(data, 0);

    /// <summary>Inflates the first <paramref name="length"/> bytes; null when they are not zlib or inflate past <paramref name="maxLength"/>.</summary>
    public static byte[]? DeComPress(byte[] data, int length, int maxLength) => ZlibCompress.DecompressBytes(data, length, maxLength);

    public static bool UnSerialzeToT<T>(byte[]? buffer, out T? tObj) where T : class
    {
        tObj = null;
        if (buffer == null || buffer.Length == 0)
        {
            return false;
        }
        try
        {
            tObj = Deserialize<T>(buffer);
            return true;
        }
        catch (Exception)
        {
            Log.Error("UnSerialzeToT error!");
            tObj = null;
            return false;
        }
    }

    /// <summary>The record of type <typeparamref name="T"/> read from the bytes. Failures reach the caller.</summary>
    public static T Deserialize<T>(byte[] buffer) => Serializer.Deserialize<T>((ReadOnlySpan<byte>)buffer);

    /// <summary>The record's bytes, by its run-time type. Failures reach the caller.</summary>
    public static byte[] SerializeToBytes(IExtensible extensible)
    {
        using var stream = new MemoryStream();
        RuntimeTypeModel.Default.Serialize(stream, extensible);
        return stream.ToArray();
    }
}
