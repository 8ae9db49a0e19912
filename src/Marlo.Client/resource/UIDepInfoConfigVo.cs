/*
 * Carries one dependency as three required protobuf fields; numbers 1 to 3 identify them in stored
 * data and must stay fixed.
 */
using ProtoBuf;

namespace Marlo.Core;

/// <summary>One resource a UI screen depends on.</summary>
[ProtoContract]
public class UIDepInfoConfigVo : Extensible
{
    [ProtoMember(1, IsRequired = true)]
    public string? strPath { get; set; }

    [ProtoMember(2, IsRequired = true)]
    public int intResType { get; set; }

    [ProtoMember(3, IsRequired = true)]
    public string? strResPath { get; set; }
}
