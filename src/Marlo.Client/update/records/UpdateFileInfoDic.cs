using ProtoBuf;

namespace Marlo.Resource;

/// <summary>The asset list: resource and script files keyed by their names, and the versions of the list.</summary>
[ProtoContract]
public class UpdateFileInfoDic : Extensible
{
    [ProtoMember(1, IsRequired = true)]
    public string? strResVersion { get; set; }

    [ProtoMember(2, IsRequired = true)]
    public string? strAppVersion { get; set; }

    [ProtoMember(3, IsRequired = true)]
    public string? strCodeVersion { get; set; }

    [ProtoMember(4)]
    public Dictionary<string, UpdateFileInfo> dicResInfo { get; set; } = new();

    [ProtoMember(5)]
    public Dictionary<string, UpdateFileInfo> dicLuaInfo { get; set; } = new();
}
