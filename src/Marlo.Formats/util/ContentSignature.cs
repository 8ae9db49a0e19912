using System.Security.Cryptography;
using Marlo.Engine;

namespace Marlo.Core;

/// <summary>
/// Detached ECDSA P-256 signatures over SHA-256 of published content files (the asset lists): the one
/// check, used by the content builder on what it publishes and by the client on what it fetches. One form
/// of each is accepted: signatures are DER sequences (the form openssl writes and reads), public keys are
/// Base64 of a DER SubjectPublicKeyInfo on the P-256 curve. Anything else, a PEM text or a raw r||s pair
/// included, fails the check rather than being guessed at.
/// </summary>
public static class ContentSignature
{
    public const string Suffix = ".sig";

    public const string NoKeyWarning = "contentPublicKey is not set: asset lists from the content network are not signature-checked";

    public const string NoSettingsError = "client settings cannot be read: every asset list from the content network is refused";

    /// <summary>True only for a well-formed signature that the key accepts; malformed input is false, never an exception.</summary>
    public static bool Verify(ReadOnlySpan<byte> data, ReadOnlySpan<byte> signature, string publicKeyBase64)
    {
        try
        {
            using var key = ImportPublicKey(publicKeyBase64);
            return key != null && key.VerifyData(data, signature, HashAlgorithmName.SHA256, DSASignatureFormat.Rfc3279DerSequence);
        }
        catch (Exception e) when (e is CryptographicException or FormatException or ArgumentException)
        {
            return false;
        }
    }

    public static bool IsPublicKey(string publicKeyBase64)
    {
        try
        {
            using var key = ImportPublicKey(publicKeyBase64);
            return key != null;
        }
        catch (Exception e) when (e is CryptographicException or FormatException or ArgumentException)
        {
            return false;
        }
    }

    /// <summary>
    /// Loads the system's crypto library and its curve code with a throwaway key, so the first real check
    /// (the settings' key, read at start) does not pay for it; meant for a worker at process start.
    /// </summary>
    public static void WarmUp()
    {
        try
        {
            using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
            _ = key.ExportSubjectPublicKeyInfo();
        }
        catch (CryptographicException)
        {
            // No usable crypto library: the real check reports it when it is made.
        }
    }

    /// <summary>
    /// True when the settings were read and name no key: lists are then taken unchecked (with the warning
    /// line at start-up). Settings that cannot be read are not this case: every check fails.
    /// </summary>
    public static bool isUnchecked => SettingsKey() is { Length: 0 };

    /// <summary>Writes the line that says lists will not be checked, or cannot be trusted at all.</summary>
    public static void WarnIfNoKey()
    {
        var key = SettingsKey();
        if (key == null)
        {
            Log.Error(NoSettingsError);
        }
        else if (key.Length == 0)
        {
            Log.Warning(NoKeyWarning);
        }
    }

    /// <summary>
    /// The check of a fetched list against the key of the settings: true for a valid signature, and
    /// when the settings name no key; false for everything else, settings that cannot be read included.
    /// </summary>
    public static bool VerifyWithSettings(ReadOnlySpan<byte> data, ReadOnlySpan<byte> signature)
    {
        var key = SettingsKey();
        if (key == null)
        {
            Log.Error(NoSettingsError);
            return false;
        }
        return key.Length == 0 || Verify(data, signature, key);
    }

    // Null when the settings cannot be read; empty when they name no key.
    private static string? SettingsKey()
    {
        try
        {
            return ClientSettings.Current.strContentPublicKey ?? string.Empty;
        }
        catch (Exception)
        {
            // Whatever stops the settings from loading, nothing may be trusted without them.
            return null;
        }
    }

    // Any other curve is refused: a key of the wrong kind is a configuration fault, not a weaker check.
    private static ECDsa? ImportPublicKey(string publicKeyBase64)
    {
        var der = Convert.FromBase64String(publicKeyBase64);
        var key = ECDsa.Create();
        try
        {
            key.ImportSubjectPublicKeyInfo(der, out var read);
            var parameters = key.ExportParameters(false);
            if (read != der.Length || parameters.Curve.Oid?.Value != ECCurve.NamedCurves.nistP256.Oid.Value)
            {
                key.Dispose();
                return null;
            }
            return key;
        }
        catch
        {
            key.Dispose();
            throw;
        }
    }
}
