using Marlo.Resource;

namespace Marlo.Content;

/// <summary>
/// One file of a version as the content network serves it. <see cref="Served"/> is what a client
/// downloads (zlib-compressed when the entry has IsZip); <see cref="Plain"/> is what it stores after
/// unpacking. The asset list's md5 is of the served bytes, since that is what the download checks before it
/// unpacks; its size is of the plain bytes, since that is what the client finds on disk when it checks its
/// installed files.
/// </summary>
public sealed record PublishedFile(string Name, byte[] Plain, byte[] Served, int Location, bool Shipped, string? Module)
{
    public UpdateFileInfo ToEntry() => new()
    {
        name = Name,
        md5 = RecordCodec.GetMD5(Served),
        size = Plain.LongLength,
        location = Location,
    };
}
