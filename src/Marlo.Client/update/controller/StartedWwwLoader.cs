using Marlo.Engine;

namespace Marlo.Resource;

/// <summary>
/// A loader of a full URL that takes over a request started for it earlier, so the update can ask the
/// content network for what its next steps read while the steps before them still run. Without such a
/// request it starts its own, as a plain loader of the URL does.
/// </summary>
internal sealed class StartedWwwLoader : ABWwwLoader
{
    private WebRequest? m_started;

    public StartedWwwLoader(string url, WebRequest? started)
        : base(started?.Url ?? url, true, true)
    {
        m_started = started;
    }

    protected override WebRequest StartRequest(string url)
    {
        var started = m_started;
        m_started = null;
        return started != null && started.Url == url ? started : base.StartRequest(url);
    }

    /// <summary>Stops a request that was started for this loader but never taken over.</summary>
    public void Drop()
    {
        m_started?.Dispose();
        m_started = null;
    }
}
