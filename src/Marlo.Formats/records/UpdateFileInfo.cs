/*
 * Holds one asset-list entry as a protobuf-net message, and derives its yes/no properties on each
 * read by masking location with UpdateFileTag bits.
 */
using ProtoBuf;

namespace Marlo.Resource;

/// <summary>One file of the asset list. An <c>md5</c> of "0" marks a file missing or damaged locally.</summary>
[ProtoContract]
public class UpdateFileInfo : Extensible
{
    [ProtoMember(1, IsRequired = true)]
    public string? name { get; set; }

    [ProtoMember(2, IsRequired = true)]
    public string? md5 { get; set; }

    [ProtoMember(3, IsRequired = true)]
    public long size { get; set; }

    [ProtoMember(4, IsRequired = true, DataFormat = DataFormat.TwosComplement)]
    public int location { get; set; }

    public bool isInLocalPath => (location & UpdateFileTag.InLocalPath) != 0;
    public bool isDynRes => (location & UpdateFileTag.DynLoad) != 0;
    public bool isZip => (location & UpdateFileTag.IsZip) != 0;
    public bool isLua => (location & UpdateFileTag.IsLua) != 0;
    /// <summary>
    /// Inverted, unlike the other flags: a location of 0 gives true, 17 (16 + 1) gives false.
    /// </summary>
    public bool wantCompareMd5 => (location & UpdateFileTag.NoCompareMd5) == 0;
    public bool issDownBackground => (location & UpdateFileTag.IsDownBackground) != 0;
    /// <summary>
    /// Compares with the exact text "0", so a null or empty md5 also gives true.
    /// </summary>
    public bool isDownSus => md5 != "0";
}
