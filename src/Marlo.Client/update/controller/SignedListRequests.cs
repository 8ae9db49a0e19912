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
    {
        list = new StartedWwwLoader(string.Empty, WebRequest.Get(ResourcePath.GetServerFilePath(name)).Send());
        signature = ContentSignature.isUnchecked ? null : WebRequest.Get(ResourcePath.GetServerFilePath(name + ContentSignature.Suffix)).Send();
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
