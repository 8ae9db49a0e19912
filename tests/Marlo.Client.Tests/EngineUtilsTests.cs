/*
 * Holds the string, resource and envelope scramblers and the AES helpers to results worked out
 * elsewhere: by Python, by openssl or byte by byte in the test. The constructor installs the test
 * keys before each case, and the expected values are built from the same TestKeys fields, so both
 * sides must use one set of keys. The remaining tests cover the time, platform and file helpers
 * with fixed dates, a headless host and a temporary folder. Python and openssl must be runnable on
 * the machine.
 */
using System.Text;
using Marlo.Core;
using Marlo.Engine;

namespace Marlo.Client.Tests;

/// <summary>
/// The installed keys and the log event belong to the process, so these tests share a collection,
/// whose tests xUnit does not run in parallel with one another.
/// </summary>
[Collection(ProcessWideCollection.Name)]
public class EngineUtilsTests
{
    public EngineUtilsTests() => TestKeys.Install();

    /// <summary>
    /// openssl's -K option takes the key as hex digits, so the text "01" has to be passed as 3031.
    /// </summary>
    private static string HexOf(string ascii) => Convert.ToHexString(Encoding.UTF8.GetBytes(ascii));

    [Theory]
    [InlineData("")]
    [InlineData("uipb/update")]
    [InlineData("角色/主界面")]
    [InlineData("emoji 😀 and 𝄞 outside the BMP")]
    [InlineData("a string long enough to wrap the 22-character key twice over")]
    public void String_scrambler_matches_python_utf16_xor_and_is_its_own_inverse(string text)
    {
        var scrambled = EngineUtils.EncryptString(text);
        Assert.Equal(text, EngineUtils.DecryptString(scrambled));
        Assert.Equal(text.Length, scrambled.Length);
        // Empty text scrambles to empty text, so a difference can be asked only of longer input.
        if (text.Length > 0)
        {
            Assert.NotEqual(text, scrambled);
        }
        // The reference XORs the UTF-16LE bytes with the key's 44 bytes (22 characters of two
        // bytes) and starts over at the end: byte 43 meets k[43], byte 44 meets k[0].
        var reference = Tool.Python(
            "import sys\nk = sys.argv[1].encode('utf-16-le')\nb = bytearray(sys.stdin.buffer.read().decode('utf-8').encode('utf-16-le'))\n"
            + "for i in range(len(b)): b[i] ^= k[i % 44]\nsys.stdout.buffer.write(bytes(b))",
            Encoding.UTF8.GetBytes(text),
            TestKeys.StringKey);
        // Encoding.Unicode replaces an unpaired surrogate, so the bytes match only while the
        // scrambled text keeps its surrogate pairs whole. The cases outside the BMP exercise this.
        Assert.Equal(reference, Encoding.Unicode.GetBytes(scrambled));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(9)]
    [InlineData(10)]
    [InlineData(14)]
    public void Resource_scrambler_leaves_short_arrays_untouched(int length)
    {
        var bytes = Enumerable.Range(1, length).Select(i => (byte)i).ToArray();
        // A copy is needed because the scrambler hands back the array it was given; comparing that
        // array with itself would show nothing. Length 14 is the longest untouched one, as the XOR
        // starts at index 14.
        var copy = bytes.ToArray();
        Assert.Same(bytes, EngineUtils.EncryptResBytes(bytes));
        Assert.Equal(copy, bytes);
    }

    [Theory]
    [InlineData(15)]
    [InlineData(44)]
    [InlineData(100)]
    public void Resource_scrambler_xors_from_byte_14_with_the_absolute_key_index(int length)
    {
        var key = Encoding.Unicode.GetBytes(TestKeys.ResourceKey);
        // The cast wraps the values: index 37 gives 259, stored as 3.
        var plain = Enumerable.Range(0, length).Select(i => (byte)(i * 7)).ToArray();
        var bytes = plain.ToArray();
        EngineUtils.EncryptResBytes(bytes);
        for (var i = 0; i < length; i++)
        {
            // The key index counts from the start of the array, not from byte 14: byte 14 meets
            // key[14] and byte 44 meets key[0]. At length 15 only the last byte is XORed.
            Assert.Equal(i < 14 ? plain[i] : (byte)(plain[i] ^ key[i % 44]), bytes[i]);
        }
        Assert.Equal(plain, EngineUtils.DecryptResBytes(bytes));
    }

    [Fact]
    public void Envelope_array_xor_applied_twice_restores_the_array()
    {
        var plain = Enumerable.Range(0, 77).Select(i => (byte)i).ToArray();
        var bytes = plain.ToArray();
        EngineUtils.EncryptPostArrToArray(bytes);
        // This key is used with one byte per character, unlike the UTF-16 keys above. It has 32 of
        // them, so index 33 wraps to 33 - 32 = 1.
        Assert.Equal((byte)(plain[33] ^ (byte)TestKeys.PostKey[1]), bytes[33]);
        EngineUtils.EncryptPostArrToArray(bytes);
        Assert.Equal(plain, bytes);
    }

    [Theory]
    [InlineData("[\"list\",1,2]")]
    [InlineData("0123456789abcdef")]
    [InlineData("服务器列表 with a longer tail that spans several AES blocks ...........")]
    public void Envelope_decrypts_with_openssl_and_openssl_output_decodes_with_ours(string text)
    {
        var body = EngineUtils.EncryptPostStringToArray(text)!;
        // The body is base64 text in a byte array, and -A makes openssl read it as one unbroken
        // line. Going both ways shows that the encoder and the decoder are each right, not merely
        // inverse to one another.
        var plain = Tool.Run("openssl", new[] { "enc", "-d", "-aes-256-ecb", "-base64", "-A", "-K", HexOf(TestKeys.PostKey) }, body);
        Assert.Equal(text, Encoding.UTF8.GetString(plain));

        var theirs = Tool.Run("openssl", new[] { "enc", "-aes-256-ecb", "-base64", "-A", "-K", HexOf(TestKeys.PostKey) }, Encoding.UTF8.GetBytes(text));
        Assert.Equal(text, EngineUtils.DecryptPostString(Encoding.ASCII.GetString(theirs).Trim()));
    }

    [Theory]
    [InlineData("aes-128-ecb", "0123456789abcdef")]
    [InlineData("aes-192-ecb", "0123456789abcdef01234567")]
    [InlineData("aes-256-ecb", "0123456789abcdef0123456789abcdef")]
    public void Aes_helpers_agree_with_openssl_for_every_key_size(string cipher, string key)
    {
        const string text = "exactly 16 bytes";
        var ours = EngineUtils.AesEncrypt(text, key)!;
        // Padding adds a whole block when the text already fills one: 16 bytes become 32. The
        // key's length of 16, 24 or 32 bytes selects the AES size.
        Assert.Equal(32, Convert.FromBase64String(ours).Length);
        var theirs = Encoding.ASCII.GetString(Tool.Run("openssl", new[] { "enc", "-" + cipher, "-base64", "-A", "-K", HexOf(key) }, Encoding.UTF8.GetBytes(text))).Trim();
        Assert.Equal(theirs, ours);
        // AesEncryptB returns the bytes of the base64 text, not the raw cipher bytes, while
        // AesDecryptB takes that text as a string and returns the plain bytes.
        Assert.Equal(Encoding.UTF8.GetBytes(ours), EngineUtils.AesEncryptB(text, key));
        Assert.Equal(text, EngineUtils.AesDecrypt(ours, key));
        Assert.Equal(Encoding.UTF8.GetBytes(text), EngineUtils.AesDecryptB(ours, key));
    }

    [Fact]
    public void Empty_inputs_give_null_and_bad_inputs_throw()
    {
        const string key = "0123456789abcdef";
        Assert.Null(EngineUtils.AesEncrypt("", key));
        Assert.Null(EngineUtils.AesEncryptB(null, key));
        Assert.Null(EngineUtils.AesDecrypt(null, key));
        Assert.Null(EngineUtils.AesDecryptB("", key));
        Assert.Null(EngineUtils.EncryptPostStringToArray(""));
        Assert.Null(EngineUtils.DecryptPostString(null));
        Assert.Throws<FormatException>(() => EngineUtils.DecryptPostString("not base64!"));
        // ECB carries no check of its own, so a wrong key is noticed only by the padding it leaves
        // after decryption. Both keys are fixed, which makes the outcome repeatable.
        var otherKey = EngineUtils.AesEncrypt("secret text", "fedcba9876543210")!;
        Assert.ThrowsAny<System.Security.Cryptography.CryptographicException>(() => EngineUtils.AesDecrypt(otherKey, key));
    }

    [Fact]
    public void Time_helpers_count_whole_seconds_from_1970()
    {
        Assert.Equal(0, EngineUtils.GetSecondsOfUTCDate(new DateTime(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc)));
        Assert.Equal(86399, EngineUtils.GetSecondsOfUTCDate(new DateTime(1970, 1, 1, 23, 59, 59, 999)));
        // This moment is 1.5 seconds before 1970 and gives -1: the fraction is cut towards zero,
        // where rounding down would give -2.
        Assert.Equal(-1, EngineUtils.GetSecondsOfUTCDate(new DateTime(1969, 12, 31, 23, 59, 58, 500)));
        Assert.Equal(new DateTime(2001, 9, 9, 1, 46, 40), EngineUtils.GetUTCDateFromSeconds(1_000_000_000));
        var now = EngineUtils.secondsOfUTCNow;
        // The helper's clock is read first, so the difference is 0, or -1 when a second ticks over
        // between the two readings.
        Assert.InRange(now - EngineUtils.GetSecondsOfUTCDate(DateTime.UtcNow), -1, 0);
    }

    /// <summary>
    /// Stamps are functions of the current second because the data is built before the test runs.
    /// Days change at UTC midnight, not after 24 hours: midnight today gives 0, one second earlier
    /// gives 1. Future stamps give 0.
    /// </summary>
    public static TheoryData<string, Func<int, int>, int> DiffDayCases => new()
    {
        { "now", now => now, 0 },
        { "one day earlier", now => now - 86400, 1 },
        { "ten days earlier", now => now - (10 * 86400), 10 },
        { "future", now => now + (3 * 86400), 0 },
        { "midnight today", _ => EngineUtils.GetSecondsOfUTCDate(DateTime.UtcNow.Date), 0 },
        { "last second of yesterday", _ => EngineUtils.GetSecondsOfUTCDate(DateTime.UtcNow.Date) - 1, 1 },
    };

    [Theory]
    [MemberData(nameof(DiffDayCases))]
    public void GetDiffDay_counts_days_to_the_end_of_today(string name, Func<int, int> stamp, int expected)
    {
        // A case that straddles UTC midnight compares two different days: take it again.
        while (true)
        {
            var day = DateTime.UtcNow.Date;
            var got = EngineUtils.GetDiffDay(stamp(EngineUtils.secondsOfUTCNow));
            if (DateTime.UtcNow.Date == day)
            {
                Assert.True(expected == got, name + ": " + got);
                return;
            }
        }
    }

    /// <summary>
    /// A null or empty word falls back to the host's platform, where Desktop also counts as
    /// android. A given word wins even when the platform disagrees.
    /// </summary>
    [Theory]
    [InlineData(DevicePlatform.Android, "", "android")]
    [InlineData(DevicePlatform.Desktop, null, "android")]
    [InlineData(DevicePlatform.IPhone, "", "ios")]
    [InlineData(DevicePlatform.IPhone, "pc", "pc")]
    [InlineData(DevicePlatform.Android, "ios", "ios")]
    public void GetPlatformFlag_prefers_the_given_word(DevicePlatform platform, string? given, string expected)
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { Platform = platform });
        Assert.Equal(expected, EngineUtils.GetPlatformFlag(given));
    }

    [Fact]
    public void CreateFile_makes_the_folder_and_DeleteFile_needs_it()
    {
        using var folder = new TempFolder();
        var logs = new List<string>();
        void Listen(string message, string stack, LogType type) => logs.Add(message);
        Log.MessageReceivedThreaded += Listen;
        try
        {
            Assert.True(EngineUtils.CreateFile(folder.Path + "/a/b/", "c.bin", new byte[] { 1, 2, 3 }));
            Assert.True(EngineUtils.CreateFile(folder.Path + "/a/b/", "c.bin", new byte[] { 9 }));
        }
        finally
        {
            // The event outlives the test, so the listener must go even when an assertion fails.
            Log.MessageReceivedThreaded -= Listen;
        }
        Assert.Equal(new byte[] { 9 }, File.ReadAllBytes(folder.Path + "/a/b/c.bin"));
        Assert.Contains("创建文件夹:" + folder.Path + "/a/b", logs);
        Assert.Contains("创建文件:" + folder.Path + "/a/b/c.bin", logs);
        // "a" is already a folder here, so no file can take that name; the helper answers false
        // instead of throwing.
        Assert.False(EngineUtils.CreateFile(folder.Path + "/", "a", new byte[1]));

        EngineUtils.DeleteFile(folder.Path + "/a/b/", "c.bin");
        // Deleting a file that is already gone passes quietly, but a missing folder throws, as the
        // last line checks.
        EngineUtils.DeleteFile(folder.Path + "/a/b/", "c.bin");
        Assert.False(File.Exists(folder.Path + "/a/b/c.bin"));
        Assert.Throws<DirectoryNotFoundException>(() => EngineUtils.DeleteFile(folder.Path + "/nope/", "c.bin"));
    }
}
