/*
 * Holds the map in dicUI, while protobuf sees only m_listEntry, a list filled from the map just
 * before writing and turned back into it after reading.
 */
using Marlo.Resource;
using ProtoBuf;

namespace Marlo.Core;

/// <summary>The resources of each UI screen, by screen path.</summary>
[ProtoContract]
public class UIDependConfig : Extensible
{
    [ProtoMember(1, IsRequired = true)]
    private List<ListMapEntry<UIDepInfoConfigVo>> m_listEntry = new();

    public Dictionary<string, List<UIDepInfoConfigVo>> dicUI { get; set; } = new();

    [ProtoBeforeSerialization]
    private void BeforeSerialize() => m_listEntry = ListMapEntry<UIDepInfoConfigVo>.FromMap(dicUI);

    /// <summary>
    /// The list is only a transfer copy; emptying it leaves dicUI as the one holder.
    /// </summary>
    [ProtoAfterSerialization]
    private void AfterSerialize() => m_listEntry = new();

    [ProtoAfterDeserialization]
    private void AfterDeserialize()
    {
        dicUI = ListMapEntry<UIDepInfoConfigVo>.ToMap(m_listEntry);
        m_listEntry = new();
    }
}
