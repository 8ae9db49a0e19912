using ProtoBuf;

namespace Marlo.Resource;

/// <summary>Where one logical asset lives: a bundle and the asset's name inside it.</summary>
[ProtoContract]
public class MergeBundleConfigBVo : Extensible
{
    [ProtoMember(1, IsRequired = true)]
    public string? strBundle { get; set; }

    [ProtoMember(2, IsRequired = true)]
    public string? strAssetName { get; set; }
}
