namespace Marlo.Core;

/// <summary>The repeating-key XOR scramblers of names, resource bytes and post bytes, under a key the caller gives.</summary>
public static class Scramblers
{
    /// <summary>The string scrambler; it is its own inverse.</summary>
    public static string EncryptString(string str, byte[] key)
    {
        // XOR of UTF-16LE byte i with key[i % 44] is, unit by unit, XOR of code unit j with key unit j % 22.
        // Working on the units keeps even an unpaired surrogate intact and skips two encodings.
        return string.Create(str.Length, (str, key), static (span, state) =>
        {
            var (source, keyBytes) = state;
            var units = keyBytes.Length / 2;
            for (var j = 0; j < span.Length; j++)
            {
                var k = j % units;
                var keyUnit = (char)(keyBytes[2 * k] | (keyBytes[(2 * k) + 1] << 8));
                span[j] = (char)(source[j] ^ keyUnit);
            }
        });
    }

    /// <summary>The string scrambler under the given settings' key (the content builder's case).</summary>
    public static string EncryptString(string str, ClientSettings settings) => EncryptString(str, settings.bytesStrKey);

    /// <summary>In place from byte 14 on; files of 9 bytes or fewer stay as they are. Its own inverse.</summary>
    public static byte[] EncryptResBytes(byte[] bytes, byte[] key)
    {
        if (bytes.Length <= 9)
        {
            return bytes;
        }
        for (var i = 14; i < bytes.Length; i++)
        {
            bytes[i] ^= key[i % key.Length];
        }
        return bytes;
    }

    /// <summary>In-place XOR of every byte with the key, repeating from index 0; the script-bytes scrambler uses it too.</summary>
    public static void XorFromStart(byte[] bytes, byte[] key)
    {
        for (var i = 0; i < bytes.Length; i++)
        {
            bytes[i] ^= key[i % key.Length];
        }
    }
}
