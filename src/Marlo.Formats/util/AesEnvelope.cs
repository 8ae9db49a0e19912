using System.Security.Cryptography;
using System.Text;

namespace Marlo.Core;

/// <summary>The AES envelope of the list server: ECB with PKCS7 padding under a UTF-8 key, Base64 on the wire.</summary>
public static class AesEnvelope
{
    /// <summary>
    /// Runs the cipher once under a throwaway key, so the first real envelope does not pay for loading and
    /// compiling it (the list-server request's body is the first of the process).
    /// </summary>
    public static void WarmUp()
    {
        const string throwaway = "00000000000000000000000000000000";
        AesDecryptBytes(AesEncryptBytes([0], throwaway), throwaway);
    }

    public static byte[] AesEncryptBytes(byte[] toEncryptArray, string key)
    {
        using var aes = Aes.Create();
        aes.Key = Encoding.UTF8.GetBytes(key);
        return aes.EncryptEcb(toEncryptArray, PaddingMode.PKCS7);
    }

    public static byte[] AesDecryptBytes(byte[] toEncryptArray, string key)
    {
        using var aes = Aes.Create();
        aes.Key = Encoding.UTF8.GetBytes(key);
        return aes.DecryptEcb(toEncryptArray, PaddingMode.PKCS7);
    }

    public static string? AesEncrypt(string? str, string key) =>
        string.IsNullOrEmpty(str) ? null : Convert.ToBase64String(AesEncryptBytes(Encoding.UTF8.GetBytes(str), key));

    public static byte[]? AesEncryptB(string? str, string key) =>
        string.IsNullOrEmpty(str) ? null : Encoding.UTF8.GetBytes(AesEncrypt(str, key)!);

    public static string? AesDecrypt(string? str, string key) =>
        string.IsNullOrEmpty(str) ? null : Encoding.UTF8.GetString(AesDecryptBytes(Convert.FromBase64String(str), key));

    public static byte[]? AesDecryptB(string? str, string key) =>
        string.IsNullOrEmpty(str) ? null : AesDecryptBytes(Convert.FromBase64String(str), key);
}
