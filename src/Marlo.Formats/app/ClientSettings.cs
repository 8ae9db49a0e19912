using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using Marlo.Engine;

namespace Marlo.Core;

/// <summary>
/// The build settings read from "marlo.settings.json" in the package folder. Key values live only here
/// and in that file: they are never compiled in and never written to the log (error lines name the
/// setting, not its value).
/// </summary>
public sealed class ClientSettings
{
    public const string FileName = "marlo.settings.json";

    // Each host installs or reads its own; settings installed outside any host are what a host without its
    // own starts from (the player and tests install them before the world exists).
    private static readonly HostSlot<ClientSettings?> m_current = new(inherited: true);
    private static readonly HostSlot<string?> m_defaultPath = new(inherited: true);
    private static readonly object m_loadLock = new();

    private byte[]? m_bytesStrKey;
    private byte[]? m_bytesResKey;
    private byte[]? m_bytesLuaKey;
    private byte[]? m_bytesPostKey;

    /// <summary>Scrambles the names of the dependency table: 22 ASCII characters.</summary>
    [JsonPropertyName("stringKey")]
    public string strStringKey { get; init; } = string.Empty;

    /// <summary>Scrambles resource bytes: 22 ASCII characters.</summary>
    [JsonPropertyName("resourceKey")]
    public string strResKey { get; init; } = string.Empty;

    /// <summary>Scrambles script bytes handed over by the scripts: 22 ASCII characters.</summary>
    [JsonPropertyName("luaBytesKey")]
    public string strLuaBytesKey { get; init; } = string.Empty;

    /// <summary>The AES-256 key of the list-server envelope: 32 ASCII characters.</summary>
    [JsonPropertyName("httpPostKey")]
    public string strHttpPostKey { get; init; } = string.Empty;

    /// <summary>
    /// The content-signing public key: Base64 of the DER SubjectPublicKeyInfo of an ECDSA P-256 key.
    /// Published asset lists carry a detached signature made with its private half.
    /// </summary>
    [JsonPropertyName("contentPublicKey")]
    public string strContentPublicKey { get; init; } = string.Empty;

    /// <summary>The list-server endpoint of LAN builds.</summary>
    [JsonPropertyName("listServerLan")]
    public string strListServerLan { get; init; } = string.Empty;

    /// <summary>The list-server endpoint of WAN builds.</summary>
    [JsonPropertyName("listServerWan")]
    public string strListServerWan { get; init; } = string.Empty;

    /// <summary>The error-report endpoint of LAN builds.</summary>
    [JsonPropertyName("reportUrlLan")]
    public string strReportUrlLan { get; init; } = string.Empty;

    /// <summary>The error-report endpoint of WAN builds.</summary>
    [JsonPropertyName("reportUrlWan")]
    public string strReportUrlWan { get; init; } = string.Empty;
    /// Largest game-server frame (total length, header included) and largest decompressed message body the
    /// client accepts; anything larger is treated as a broken or hostile server.
    /// </summary>
    [JsonPropertyName("maxFrameBytes")]
    public int intMaxFrameBytes { get; init; } = 4 * 1024 * 1024;

    /// <summary>Where <see cref="Current"/> is read from when nothing was installed: the package folder unless set.</summary>
    public static string DefaultPath
    {
        get => m_defaultPath.Value ?? Path.Combine(LocalFolder(AppInfo.PackagedDataPath), FileName);
        set => m_defaultPath.Value = value;
    }

    // The simulated phone hands the package folder out as a file URL.
    private static string LocalFolder(string folder) =>
        folder.StartsWith("file:", StringComparison.OrdinalIgnoreCase) ? new Uri(folder).LocalPath : folder;

    /// <summary>
    /// The settings in force: the ones installed by the entry component or a test, else the file at
    /// <see cref="DefaultPath"/>, read once. Throws when neither is available, since no scrambler or
    /// envelope can work without its key.
    /// </summary>
    public static ClientSettings Current
    {
        get
        {
            var current = m_current.Value;
            if (current != null)
            {
                return current;
            }
            lock (m_loadLock)
            {
                current = m_current.Value ?? Load(DefaultPath)
                    ?? throw new InvalidOperationException("client settings could not be read from " + DefaultPath);
                m_current.Value = current;
                return current;
            }
        }
        set => m_current.Value = value;
    }

    internal byte[] bytesStrKey => m_bytesStrKey ??= Utf16Key(strStringKey, "stringKey");
    internal byte[] bytesResKey => m_bytesResKey ??= Utf16Key(strResKey, "resourceKey");
    public byte[] bytesLuaKey => m_bytesLuaKey ??= Utf16Key(strLuaBytesKey, "luaBytesKey");
    internal byte[] bytesPostKey => m_bytesPostKey ??= PostKey(strHttpPostKey);

    /// <summary>Reads a settings file; null with an error line when it is missing, malformed or holds a key of the wrong form.</summary>
    public static ClientSettings? Load(string path)
    {
        try
        {
            if (!File.Exists(path))
            {
                Log.Error("client settings not found: " + path);
                return null;
            }
            return Parse(File.ReadAllText(path, Encoding.UTF8));
        }
        catch (IOException e)
        {
            Log.Error("client settings unreadable: " + path + ", " + e.Message);
            return null;
        }
    }

    /// <summary>
    /// Reads a small document of the settings' kinds (a text, a number) and drops it, so the JSON reader's first
    /// use (its search tables, and generic code the runtime compiles then) is paid on the calling thread: a
    /// worker at process start, before the package settings are read on the main thread.
    /// </summary>
    public static void WarmUp() => _ = ClientSettingsReader.Read("""{"listServerLan": "http://127.0.0.1/", "maxFrameBytes": 65536}""");

    /// <summary>Parses settings text; null with an error line on failure.</summary>
    public static ClientSettings? Parse(string json)
    {
        ClientSettings? settings;
        try
        {
            settings = ClientSettingsReader.Read(json);
        }
        catch (JsonException e)
        {
            // The parser's message quotes a position, never the text, so it cannot leak a key.
            Log.Error("client settings malformed: " + e.Message);
            return null;
        }
        if (settings == null)
        {
            Log.Error("client settings malformed: empty document");
            return null;
        }
        var problem = settings.FirstProblem();
        if (problem != null)
        {
            Log.Error("client settings refused: " + problem);
            return null;
        }
        return settings;
    }

    // Keys may be left out (a tool that needs none of them), but a key that is given must have its form.
    private string? FirstProblem()
    {
        if (!IsAsciiOfLength(strStringKey, 22, true)) return "stringKey must be 22 ASCII characters";
        if (!IsAsciiOfLength(strResKey, 22, true)) return "resourceKey must be 22 ASCII characters";
        if (!IsAsciiOfLength(strLuaBytesKey, 22, true)) return "luaBytesKey must be 22 ASCII characters";
        if (!IsAsciiOfLength(strHttpPostKey, 32, true)) return "httpPostKey must be 32 ASCII characters";
        if (!string.IsNullOrEmpty(strContentPublicKey) && !ContentSignature.IsPublicKey(strContentPublicKey)) return "contentPublicKey must be Base64 of a P-256 SubjectPublicKeyInfo";
        if (intMaxFrameBytes < 7 || intMaxFrameBytes > 1 << 30) return "maxFrameBytes must be from 7 to 1073741824";
        return null;
    }

    private static bool IsAsciiOfLength(string? value, int length, bool emptyAllowed)
    {
        if (string.IsNullOrEmpty(value))
        {
            return emptyAllowed;
        }
        return value.Length == length && Ascii.IsValid(value);
    }

    private static byte[] Utf16Key(string value, string name)
    {
        if (!IsAsciiOfLength(value, 22, false))
        {
            throw new InvalidOperationException("client setting " + name + " is not set to 22 ASCII characters");
        }
        return Encoding.Unicode.GetBytes(value);
    }

    private static byte[] PostKey(string value)
    {
        if (!IsAsciiOfLength(value, 32, false))
        {
            throw new InvalidOperationException("client setting httpPostKey is not set to 32 ASCII characters");
        }
        return Encoding.UTF8.GetBytes(value);
    }
}
