using System.Text.Json.Nodes;
using Marlo.Engine;

namespace Marlo.Resource;

/// <summary>
/// The discovery's requests, chained: the white list and the package's version file are asked for at
/// once, and the directory request they name leaves on the thread that completes the later of the two,
/// without waiting for a frame. What they answer is read, checked and logged on the main thread after.
/// </summary>
internal sealed class DirectoryRequests : WaitCondition
{
    private readonly string m_strUuid;
    private readonly bool m_isListedAlready;
    private readonly Func<bool, string, string> m_directoryUrl;
    private int m_intPending = 2;
    private WebRequest? m_directory;

    /// <param name="directoryUrl">The directory address from the test flag and the package version; run on a worker.</param>
    public DirectoryRequests(string whiteListUrl, string versionUrl, string uuid, bool isListedAlready, Func<bool, string, string> directoryUrl)
    {
        m_strUuid = uuid;
        m_isListedAlready = isListedAlready;
        m_directoryUrl = directoryUrl;
        white = WebRequest.Get(whiteListUrl).Send();
        version = WebRequest.Get(versionUrl).Send();
        white.WhenDone(OnOneDone);
        version.WhenDone(OnOneDone);
    }

    public WebRequest white { get; }

    public WebRequest version { get; }

    /// <summary>The directory request; set once both answers are in.</summary>
    public WebRequest directory => Volatile.Read(ref m_directory)!;

    public override bool keepWaiting => Volatile.Read(ref m_directory) is not { IsDone: true };

    private void OnOneDone()
    {
        if (Interlocked.Decrement(ref m_intPending) != 0)
        {
            return;
        }
        string url;
        try
        {
            var listed = m_isListedAlready || ListsDevice(white.Text, m_strUuid) == true;
            url = m_directoryUrl(listed, UpdateManager.CleanVersion(version.Text ?? string.Empty));
        }
        catch (Exception e)
        {
            // Never left without a directory request: the routine waiting for it would wait forever.
            Log.Exception(e);
            url = string.Empty;
        }
        Volatile.Write(ref m_directory, WebRequest.Get(url).Send());
    }

    /// <summary>True when the white list's answer names the device, false when not, null when it is no list.</summary>
    public static bool? ListsDevice(string? text, string uuid)
    {
        try
        {
            if (JsonNode.Parse(text ?? string.Empty) is not JsonArray ids)
            {
                return null;
            }
            var found = false;
            foreach (var id in ids)
            {
                if (id is JsonValue value && value.TryGetValue<string>(out var name) && name == uuid)
                {
                    found = true;
                }
            }
            return found;
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or InvalidOperationException)
        {
            return null;
        }
    }
}
