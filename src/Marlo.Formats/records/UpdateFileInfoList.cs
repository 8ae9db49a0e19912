using ProtoBuf;

namespace Marlo.Resource;

/// <summary>The files fetched in the background after start-up, in download order.</summary>
[ProtoContract]
public class UpdateFileInfoList : Extensible
{
    [ProtoMember(1)]
    public List<UpdateFileInfo> listResDown { get; set; } = new();
}
