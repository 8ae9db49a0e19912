using ProtoBuf;

namespace Marlo.Resource;

/// <summary>The asset-to-bundle table, keyed by the asset path scripts use.</summary>
[ProtoContract]
public class MergeResConfigB : Extensible
{
    [ProtoMember(1)]
    public Dictionary<string, MergeBundleConfigBVo> dicMerge { get; set; } = new();

    [ProtoMember(2, IsRequired = true)]
    public bool hasRelfectionRes { get; set; }
}
