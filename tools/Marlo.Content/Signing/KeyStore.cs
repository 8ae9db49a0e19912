using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Marlo.Content;

/// <summary>
/// The build's secrets, kept outside the source tree, the package and the content network: the ECDSA P-256
/// content-signing key (PKCS#8 PEM at the given path) and, beside it in "client-keys.json", the four
/// client keys that go into the package settings. Both are made at random by <see cref="Generate"/>;
/// none is ever compiled in or logged.
/// </summary>
public sealed class KeyStore : IDisposable
{
    public const string ClientKeysFileName = "client-keys.json";

    // Printable, unambiguous and free of JSON escapes.
    private const string KeyAlphabet = "ABCDEFGHJKLMNPQRSTUVWXYZabcdefghijkmnopqrstuvwxyz23456789";

    private readonly ECDsa _signing;

    private KeyStore(ECDsa signing, ClientKeys clientKeys)
    {
        _signing = signing;
        Client = clientKeys;
    }

    public ClientKeys Client { get; }

    /// <summary>Base64 of the DER SubjectPublicKeyInfo of the signing key: the package settings' "contentPublicKey".</summary>
    public string PublicKeyBase64 => Convert.ToBase64String(_signing.ExportSubjectPublicKeyInfo());

    public static string ClientKeysPath(string signingKeyPath) =>
        Path.Combine(Path.GetDirectoryName(Path.GetFullPath(signingKeyPath))!, ClientKeysFileName);

    public static bool Exists(string signingKeyPath) => File.Exists(signingKeyPath) && File.Exists(ClientKeysPath(signingKeyPath));

    /// <summary>Makes new keys and saves them; refuses to replace existing ones, since published content would no longer verify.</summary>
    public static void CreateNew(string signingKeyPath)
    {
        using var keys = Generate();
        keys.Save(signingKeyPath);
    }

    /// <summary>New random keys, in memory until <see cref="Save"/>.</summary>
    public static KeyStore Generate()
    {
        var clientKeys = new ClientKeys(
            RandomNumberGenerator.GetString(KeyAlphabet, 22),
            RandomNumberGenerator.GetString(KeyAlphabet, 22),
            RandomNumberGenerator.GetString(KeyAlphabet, 22),
            RandomNumberGenerator.GetString(KeyAlphabet, 32));
        return new KeyStore(ECDsa.Create(ECCurve.NamedCurves.nistP256), clientKeys);
    }

    public void Save(string signingKeyPath)
    {
        var clientPath = ClientKeysPath(signingKeyPath);
        if (File.Exists(signingKeyPath) || File.Exists(clientPath))
        {
            throw new ContentError($"keys exist already at {signingKeyPath} (or {clientPath}); remove them first to replace them");
        }
        var clientKeys = new JsonObject
        {
            ["stringKey"] = Client.StringKey,
            ["resourceKey"] = Client.ResourceKey,
            ["luaBytesKey"] = Client.LuaBytesKey,
            ["httpPostKey"] = Client.HttpPostKey,
        };
        WritePrivate(signingKeyPath, _signing.ExportPkcs8PrivateKeyPem());
        WritePrivate(clientPath, clientKeys.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
    }

    public static KeyStore Load(string signingKeyPath)
    {
        if (!Exists(signingKeyPath))
        {
            throw new ContentError($"no keys at {signingKeyPath}; make them with 'keys new --key {signingKeyPath}'");
        }
        var key = ECDsa.Create();
        try
        {
            key.ImportFromPem(File.ReadAllText(signingKeyPath));
            if (key.ExportParameters(false).Curve.Oid.Value != ECCurve.NamedCurves.nistP256.Oid.Value)
            {
                throw new ContentError($"{signingKeyPath} is not a P-256 key");
            }
            return new KeyStore(key, ClientKeys.Load(ClientKeysPath(signingKeyPath)));
        }
        catch (Exception e) when (e is CryptographicException or ArgumentException)
        {
            key.Dispose();
            // The message names the file, never its content.
            throw new ContentError($"{signingKeyPath} does not hold an EC private key in PEM form");
        }
        catch
        {
            key.Dispose();
            throw;
        }
    }

    /// <summary>A DER-encoded ECDSA signature over SHA-256 of the bytes (what openssl dgst -sha256 -verify reads).</summary>
    public byte[] Sign(byte[] data) => _signing.SignData(data, HashAlgorithmName.SHA256, DSASignatureFormat.Rfc3279DerSequence);

    public void Dispose() => _signing.Dispose();

    private static void WritePrivate(string path, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }
        using var file = new FileStream(path, options);
        using var writer = new StreamWriter(file);
        writer.Write(text);
    }
}
