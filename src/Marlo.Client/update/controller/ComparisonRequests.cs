using Marlo.Core;
using Marlo.Engine;

namespace Marlo.Resource;

/// <summary>
/// The content network's list, its signature and its version, asked for before the comparison that reads
/// them, as soon as the content network's version says the comparison will run: on the worker that
/// completes that version's request, once the installed version text is final. A player whose versions
/// are the same asks for none of them.
/// </summary>
/// <remarks>
/// Taken once, by the first comparison, or closed; a version answer that comes in after either starts
/// nothing, so no request is left that nobody takes.
/// </remarks>
internal sealed class ComparisonRequests
{
    private readonly object m_gate = new();
    private bool m_isClosed;
    private SignedListRequests? m_list;
    private WebRequest? m_version;

    /// <summary>
    /// Sends the three requests when <paramref name="serverVersion"/> completes with a text that differs
    /// from <paramref name="localText"/> in the parts a comparison follows (the version check's result 2).
    /// The addresses are made here, on the caller's thread.
    /// </summary>
    public static ComparisonRequests After(WebRequest serverVersion, string localText)
    {
        var ahead = new ComparisonRequests();
        var listUrl = ResourcePath.GetServerFilePath(UpdateFileDef.resAssetListName);
        var signatureUrl = ContentSignature.isUnchecked ? null : ResourcePath.GetServerFilePath(UpdateFileDef.resAssetListName + ContentSignature.Suffix);
        var versionUrl = ResourcePath.GetServerFilePath(UpdateFileDef.versionFileName);
        var local = UpdateManager.CleanVersion(localText);
        serverVersion.WhenDone(() =>
        {
            var server = serverVersion.Error == null ? UpdateManager.CleanVersion(serverVersion.Text ?? string.Empty) : string.Empty;
            if (server.Length == 0 || UpdateManager.CompareVersionTexts(local, server) != 2)
            {
                return;
            }
            lock (ahead.m_gate)
            {
                if (ahead.m_isClosed)
                {
                    return;
                }
                ahead.m_list = new SignedListRequests(listUrl, signatureUrl);
                ahead.m_version = WebRequest.Get(versionUrl).Send();
            }
        });
        return ahead;
    }

    /// <summary>The requests, when they were sent; from then on none will be.</summary>
    public (SignedListRequests list, WebRequest version)? Take()
    {
        lock (m_gate)
        {
            m_isClosed = true;
            var list = m_list;
            var version = m_version;
            m_list = null;
            m_version = null;
            return list != null && version != null ? (list, version) : null;
        }
    }

    /// <summary>Stops what was sent and not taken, and sends nothing later.</summary>
    public void Close()
    {
        if (Take() is { } taken)
        {
            taken.list.Drop();
            taken.version.Dispose();
        }
    }
}
