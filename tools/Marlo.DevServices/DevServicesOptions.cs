using Marlo.Core;

namespace Marlo.DevServices;

/// <summary>What the development services serve and how they answer.</summary>
public sealed class DevServicesOptions
{
    /// <summary>
    /// Options for a built content tree and the package settings that go with it (the list-server key is
    /// read from there, so the services and the client agree without the key being passed around).
    /// </summary>
    public static DevServicesOptions FromSettings(string cdnRoot, string settingsPath, string? appPackagePath = null, int port = 0) =>
        new()
        {
            CdnRoot = cdnRoot,
            PostKey = (ClientSettings.Load(settingsPath) ?? throw new InvalidOperationException("cannot read the settings file " + settingsPath)).strHttpPostKey,
            AppPackagePath = appPackagePath,
            Port = port,
        };

    /// <summary>The published content-network tree (root "version.txt" and the "v/" version folders); unused with <see cref="ExternalCdn"/>.</summary>
    public string CdnRoot { get; init; } = string.Empty;

    /// <summary>
    /// An outside content network (nginx, object storage, any CDN) serving a published tree at this URL: the
    /// directory names it, reading the current version from its root "version.txt", and the services serve no
    /// content of their own. Null serves <see cref="CdnRoot"/> under "/cdn/".
    /// </summary>
    public Uri? ExternalCdn { get; init; }

    /// <summary>Receives one line per answered request (method, path, status, bytes, milliseconds); null logs nothing.</summary>
    public Action<string>? RequestLog { get; init; }

    /// <summary>
    /// Awaited with each request's path and query ("/cdn/v/1.0.0_2_2/Android/data/news?c064d743...") before it
    /// is answered: tests and scripted tours hold a download here to see what the client does meanwhile.
    /// Null answers at once.
    /// </summary>
    public Func<string, Task>? BeforeRequest { get; init; }

    /// <summary>The AES-256 key of the list-server envelope (the package settings' "httpPostKey").</summary>
    public required string PostKey { get; init; }

    /// <summary>An app package offered by the directory; null offers none.</summary>
    public string? AppPackagePath { get; init; }

    /// <summary>Device identifiers the white list names.</summary>
    public IReadOnlyList<string> WhiteList { get; init; } = Array.Empty<string>();

    /// <summary>Loopback only: these services are for development and tests.</summary>
    public string Host { get; init; } = "127.0.0.1";

    /// <summary>0 lets the system choose a free port.</summary>
    public int Port { get; init; }

    /// <summary>"host:port" of a game server the list server hands to the scripts (element 1), or null.</summary>
    public string? GameServer { get; init; }

    /// <summary>
    /// The server list of element 2 of the list-server answer; null lists <see cref="GameServerListing.Sample"/>
    /// for <see cref="GameServer"/> (and nothing without one).
    /// </summary>
    public IReadOnlyList<GameServerListing>? ServerList { get; init; }

    /// <summary>Element 9 of the list-server answer: a new list-server URL for later runs ("" keeps the configured one).</summary>
    public string NextListServerUrl { get; init; } = string.Empty;
}
