using Marlo.Core;
using ProtoBuf;

namespace Marlo.Resource;

/// <summary>The bundle dependency table; names on both sides are stored scrambled.</summary>
[ProtoContract]
public class ResDependeceConfig : Extensible
{
    [ProtoMember(1)]
    private List<ListMapEntry<string>> m_listEntry = new();

    /// <summary>Scrambled bundle name to the scrambled names of every bundle it depends on.</summary>
    public Dictionary<string, List<string>> dicResDependece { get; set; } = new();

    /// <summary>The plain names of every dependency of a plain bundle name; empty when the bundle is not listed.</summary>
    public List<string> GetAllDependence(string strAssetName)
    {
        if (!dicResDependece.TryGetValue(Scramblers.EncryptString(strAssetName, ClientSettings.Current), out var stored) || stored == null)
        {
            return new List<string>();
        }
        var result = new List<string>(stored.Count);
        foreach (var name in stored)
        {
            result.Add(Scramblers.EncryptString(name, ClientSettings.Current));
        }
        return result;
    }

    [ProtoBeforeSerialization]
    private void BeforeSerialize() => m_listEntry = ListMapEntry<string>.FromMap(dicResDependece);

    [ProtoAfterSerialization]
    private void AfterSerialize() => m_listEntry = new();

    [ProtoAfterDeserialization]
    private void AfterDeserialize()
    {
        dicResDependece = ListMapEntry<string>.ToMap(m_listEntry);
        m_listEntry = new();
    }
}
