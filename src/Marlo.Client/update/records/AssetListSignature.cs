using System.Security.Cryptography;
using Marlo.Core;
using Marlo.Engine;

namespace Marlo.Resource;

/// <summary>
/// Checks the detached signature the content builder publishes beside each asset list (ECDSA P-256 with
/// SHA-256 over the list file's bytes) against the content-signing key of the settings.
/// </summary>
public static class AssetListSignature
{
    public const string SignatureSuffix = ".sig";

    public const string NoKeyWarning = "contentPublicKey is not set: asset lists from the content network are not signature-checked";

    /// <summary>True when the settings carry a signing key; without one lists are taken unchecked.</summary>
    public static bool hasKey => !string.IsNullOrWhiteSpace(SettingsKey());

    /// <summary>Writes the warning line when there is no key to check with.</summary>
    public static void WarnIfNoKey()
    {
        if (!hasKey)
        {
            Log.Warning(NoKeyWarning);
        }
    }

    /// <summary>
    /// True when <paramref name="signature"/> is a valid signature of <paramref name="data"/> (raw r||s or
    /// DER form), or when no key is configured. A malformed key fails every check.
    /// </summary>
    public static bool Verify(byte[] data, byte[]? signature)
    {
        var key = SettingsKey();
        if (string.IsNullOrWhiteSpace(key))
        {
            return true;
        }
        if (signature == null || signature.Length == 0 || data.Length == 0)
        {
            return false;
        }
        try
        {
            using var ecdsa = ECDsa.Create();
            if (key.Contains("-----BEGIN", StringComparison.Ordinal))
            {
                ecdsa.ImportFromPem(key);
            }
            else
            {
                ecdsa.ImportSubjectPublicKeyInfo(Convert.FromBase64String(key.Trim()), out _);
            }
            if (ecdsa.KeySize != 256)
            {
                Log.Error("contentPublicKey is not a P-256 key");
                return false;
            }
            var format = signature.Length == 64 ? DSASignatureFormat.IeeeP1363FixedFieldConcatenation : DSASignatureFormat.Rfc3279DerSequence;
            return ecdsa.VerifyData(data, signature, HashAlgorithmName.SHA256, format);
        }
        catch (Exception e) when (e is CryptographicException or FormatException or ArgumentException)
        {
            Log.Error("asset list signature check error: " + e.Message);
            return false;
        }
    }

    private static string? SettingsKey()
    {
        try
        {
            return ClientSettings.Current.strContentPublicKey;
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }
}
