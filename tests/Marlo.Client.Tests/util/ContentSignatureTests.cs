/*
 * Checks which signatures on a published list are accepted, given the public key in the client
 * settings. Each case starts from a valid list, signature and key, and spoils one of them or the
 * settings. The result is compared with VerifyWithSettings, with the isUnchecked flag, with Verify
 * where a key exists, and with the log lines of WarnIfNoKey. The settings and the log event are
 * static, so the class belongs to the process-wide collection and Dispose puts back what it
 * changed.
 */
using System.Security.Cryptography;
using Marlo.Core;
using Marlo.Engine;

namespace Marlo.Client.Tests.Util;

/// <summary>The one check of published lists, through the settings as the client makes it.</summary>
[Collection(ProcessWideCollection.Name)]
public sealed class ContentSignatureTests : IDisposable
{
    private static readonly byte[] s_list = "a published asset list"u8.ToArray();

    private readonly ECDsa m_key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
    private readonly TempFolder m_folder = new();
    private readonly List<(string message, LogType type)> m_lines = new();
    /// <summary>
    /// The log event can be raised from other threads. OnLog keeps only lines from this one, which
    /// also spares the plain list concurrent writes.
    /// </summary>
    private readonly int m_thread = Environment.CurrentManagedThreadId;

    public ContentSignatureTests() => Log.MessageReceivedThreaded += OnLog;

    /// <summary>
    /// Unsubscribes first, so nothing logged during clean-up reaches this instance. The default
    /// path and the test keys are then reset for the tests that follow.
    /// </summary>
    public void Dispose()
    {
        Log.MessageReceivedThreaded -= OnLog;
        ClientSettings.DefaultPath = null!;
        TestKeys.Install();
        m_key.Dispose();
        m_folder.Dispose();
    }

    private void OnLog(string message, string stack, LogType type)
    {
        if (Environment.CurrentManagedThreadId == m_thread)
        {
            m_lines.Add((message, type));
        }
    }

    /// <summary>
    /// Base64 of the DER-encoded SubjectPublicKeyInfo, without PEM header lines.
    /// </summary>
    private string PublicKey => Convert.ToBase64String(m_key.ExportSubjectPublicKeyInfo());

    private byte[] Sign(byte[] data) => m_key.SignData(data, HashAlgorithmName.SHA256, DSASignatureFormat.Rfc3279DerSequence);

    /// <summary>
    /// Replaces the whole settings object, so a later call within a case overrides the key
    /// installed at the start.
    /// </summary>
    private static void InstallKey(string key) => ClientSettings.Current = new ClientSettings
    {
        strStringKey = TestKeys.StringKey,
        strHttpPostKey = TestKeys.PostKey,
        strContentPublicKey = key,
    };

    [Theory]
    [InlineData("a good signature", true)]
    [InlineData("tampered bytes", false)]
    [InlineData("a signature by another key", false)]
    [InlineData("a raw r||s signature", false)]
    [InlineData("no signature", false)]
    [InlineData("the key as PEM text", false)]
    [InlineData("a key on another 256-bit curve", false)]
    [InlineData("the key with bytes after it", false)]
    [InlineData("a key that is not Base64", false)]
    [InlineData("settings that are missing", false)]
    [InlineData("settings that are malformed", false)]
    [InlineData("no key in the settings", true)]
    public void Only_a_DER_signature_by_the_P256_key_of_readable_settings_passes_unless_the_settings_name_no_key(string why, bool passes)
    {
        var data = s_list;
        var signature = Sign(s_list);
        InstallKey(PublicKey);
        switch (why)
        {
            case "tampered bytes":
                // The list is shared by all cases, so the change is made on a copy. Flipping the
                // lowest bit of byte 3 turns "u" into "t".
                data = (byte[])s_list.Clone();
                data[3] ^= 1;
                break;
            case "a signature by another key":
                using (var other = ECDsa.Create(ECCurve.NamedCurves.nistP256))
                {
                    signature = other.SignData(s_list, HashAlgorithmName.SHA256, DSASignatureFormat.Rfc3279DerSequence);
                }
                break;
            case "a raw r||s signature":
                // The right key and data, but r and s as two fixed 32-byte halves instead of a DER
                // sequence.
                signature = m_key.SignData(s_list, HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation);
                break;
            case "no signature":
                signature = [];
                break;
            case "the key as PEM text":
                InstallKey(m_key.ExportSubjectPublicKeyInfoPem());
                break;
            case "a key on another 256-bit curve":
                using (var brainpool = ECDsa.Create(ECCurve.NamedCurves.brainpoolP256r1))
                {
                    InstallKey(Convert.ToBase64String(brainpool.ExportSubjectPublicKeyInfo()));
                    // Signed with the installed key, so the signature does match it and the curve
                    // alone is the reason to refuse.
                    signature = brainpool.SignData(s_list, HashAlgorithmName.SHA256, DSASignatureFormat.Rfc3279DerSequence);
                }
                break;
            case "the key with bytes after it":
                // One zero byte after the DER structure still gives valid Base64, so the refusal
                // has to come from reading the key to its exact end.
                InstallKey(Convert.ToBase64String([.. m_key.ExportSubjectPublicKeyInfo(), 0]));
                break;
            case "a key that is not Base64":
                InstallKey("not a key!");
                break;
            case "settings that are missing":
                // With no current settings, the check has to turn to the default path, which here
                // leads to no file. The malformed case does the same with a file whose JSON breaks
                // off after the colon.
                ClientSettings.Current = null!;
                ClientSettings.DefaultPath = m_folder.File("missing/" + ClientSettings.FileName);
                break;
            case "settings that are malformed":
                File.WriteAllText(m_folder.File(ClientSettings.FileName), "{ \"contentPublicKey\": ");
                ClientSettings.Current = null!;
                ClientSettings.DefaultPath = m_folder.File(ClientSettings.FileName);
                break;
            case "no key in the settings":
                InstallKey(string.Empty);
                break;
        }
        // Stays null for the two settings cases, where there is no readable key to hand to Verify
        // directly.
        var key = why.StartsWith("settings", StringComparison.Ordinal) ? null : ClientSettings.Current.strContentPublicKey;

        Assert.Equal(passes, ContentSignature.VerifyWithSettings(data, signature));
        // Only settings that were read and name no key take lists unchecked.
        Assert.Equal(why == "no key in the settings", ContentSignature.isUnchecked);
        if (key is { Length: > 0 })
        {
            // The builder's check, given the key itself, is the same check.
            Assert.Equal(passes, ContentSignature.Verify(data, signature, key));
        }
        // Drops lines logged by the checks above, so that what follows sees only those of
        // WarnIfNoKey.
        m_lines.Clear();
        ContentSignature.WarnIfNoKey();
        // Null stands for silence. A key that is present but unusable also belongs there: it fails
        // verification, yet WarnIfNoKey reports nothing.
        var expected = why switch
        {
            "no key in the settings" => (ContentSignature.NoKeyWarning, LogType.Warning),
            "settings that are missing" or "settings that are malformed" => (ContentSignature.NoSettingsError, LogType.Error),
            _ => default((string, LogType)?),
        };
        if (expected == null)
        {
            Assert.Empty(m_lines);
        }
        else
        {
            Assert.Contains(expected.Value, m_lines);
        }
    }
}
