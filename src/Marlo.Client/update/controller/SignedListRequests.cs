using Marlo.Core;
using Marlo.Engine;

namespace Marlo.Resource;

/// <summary>
/// The requests for a signed list on the content network: the list bundle and, unless the settings name
/// no key, its detached signature, both sent at once.
/// </summary>
internal sealed class SignedListRequests
{
    public SignedListRequests(string name)
        : this(ResourcePath.GetServerFilePath(name), ContentSignature.isUnchecked ? null : ResourcePath.GetServerFilePath(name + ContentSignature.Suffix))
    {
    }

    /// <summary>Sends the two requests to addresses made beforehand: callable on a worker, which may not ask the engine.</summary>
    public SignedListRequests(string listUrl, string? signatureUrl)
    {
        list = new StartedWwwLoader(string.Empty, WebRequest.Get(listUrl).Send());
        signature = signatureUrl == null ? null : WebRequest.Get(signatureUrl).Send();
    }

    public StartedWwwLoader list { get; }

    public WebRequest? signature { get; }

    /// <summary>Stops what was not taken, when the list is not wanted after all.</summary>
    public void Drop()
    {
        list.Drop();
        signature?.Dispose();
    }
}
