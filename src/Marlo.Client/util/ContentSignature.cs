using System.Security.Cryptography;

namespace Marlo.Core;

/// <summary>
/// Detached ECDSA P-256 signatures over SHA-256 of published content files (the asset list). Signatures
/// are DER sequences (the form openssl writes and reads); public keys are Base64 SubjectPublicKeyInfo.
/// </summary>
public static class ContentSignature
{
    public const string Suffix = ".sig";

    /// <summary>True only for a well-formed signature that the key accepts; malformed input is false, never an exception.</summary>
    public static bool Verify(ReadOnlySpan<byte> data, ReadOnlySpan<byte> signature, string publicKeyBase64)
    {
        try
        {
            using var key = ImportPublicKey(publicKeyBase64);
            return key != null && key.VerifyData(data, signature, HashAlgorithmName.SHA256, DSASignatureFormat.Rfc3279DerSequence);
        }
        catch (Exception e) when (e is CryptographicException or FormatException)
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
        catch (Exception e) when (e is CryptographicException or FormatException)
        {
            return false;
        }
    }

    // Any other curve is refused: a key of the wrong kind is a configuration fault, not a weaker check.
    private static ECDsa? ImportPublicKey(string publicKeyBase64)
    {
        var key = ECDsa.Create();
        key.ImportSubjectPublicKeyInfo(Convert.FromBase64String(publicKeyBase64), out var read);
        var parameters = key.ExportParameters(false);
        if (read == 0 || parameters.Curve.Oid.Value != ECCurve.NamedCurves.nistP256.Oid.Value)
        {
            key.Dispose();
            return null;
        }
        return key;
    }
}
