/*
 * Carries the module dictionary through protobuf as a list of entries, which callbacks build just
 * before writing and turn back into the dictionary after reading.
 */
using ProtoBuf;

namespace Marlo.Resource;

/// <summary>The module table: module key to the files that make up the module.</summary>
[ProtoContract]
public class DynLoadConfigData : Extensible
{
    /// <summary>
    /// Filled only during a serializer call; BeforeSerialize rebuilds it from dicResModules, so
    /// entries added here by hand would never be written.
    /// </summary>
    [ProtoMember(1)]
    private List<ListMapEntry<UpdateFileInfo>> m_listEntry = new();

    public Dictionary<string, List<UpdateFileInfo>> dicResModules { get; set; } = new();

    [ProtoBeforeSerialization]
    private void BeforeSerialize() => m_listEntry = ListMapEntry<UpdateFileInfo>.FromMap(dicResModules);

    [ProtoAfterSerialization]
    private void AfterSerialize() => m_listEntry = new();

    [ProtoAfterDeserialization]
    private void AfterDeserialize()
    {
        // Replaces the dictionary whole; input without entries gives an empty one, not null.
        dicResModules = ListMapEntry<UpdateFileInfo>.ToMap(m_listEntry);
        m_listEntry = new();
    }
}
