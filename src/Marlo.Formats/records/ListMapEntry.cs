using ProtoBuf;

namespace Marlo.Resource;

/// <summary>
/// One entry of a map whose value is a list: key as field 1, one field 2 per element. The serializer's
/// own maps cannot hold a list value, so such maps are written through these entries.
/// </summary>
[ProtoContract]
public sealed class ListMapEntry<TValue>
{
    [ProtoMember(1, IsRequired = true)]
    public string key { get; set; } = string.Empty;

    [ProtoMember(2)]
    public List<TValue> value { get; set; } = new();

    /// <summary>Wire entries to a map; a repeated key keeps its last entry, as map readers do.</summary>
    internal static Dictionary<string, List<TValue>> ToMap(List<ListMapEntry<TValue>> entries)
    {
        var map = new Dictionary<string, List<TValue>>(entries.Count);
        foreach (var entry in entries)
        {
            map[entry.key] = entry.value;
        }
        return map;
    }

    internal static List<ListMapEntry<TValue>> FromMap(Dictionary<string, List<TValue>> map)
    {
        var entries = new List<ListMapEntry<TValue>>(map.Count);
        foreach (var (key, value) in map)
        {
            entries.Add(new ListMapEntry<TValue> { key = key, value = value ?? new List<TValue>() });
        }
        return entries;
    }
}
