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

    // The two fields below are optional and numbered after the rest, so readers that predate them keep
    // them as unknown fields. Lists of older builders carry neither.

    /// <summary>The version text "A.B.C:R:S" this list was published as; the content network's version text must equal it.</summary>
    [ProtoMember(6)]
    public string? strPublishVersion { get; set; }

    /// <summary>When this list was published, in seconds since 1970 (UTC); a list older than the installed one is refused.</summary>
    [ProtoMember(7)]
    public long? lgPublishTime { get; set; }
}
