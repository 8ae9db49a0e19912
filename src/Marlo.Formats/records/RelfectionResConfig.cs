using ProtoBuf;

namespace Marlo.Resource;

/// <summary>Declared for file compatibility; nothing reads it.</summary>
[ProtoContract]
public class RelfectionResConfig : Extensible
{
    [ProtoMember(1)]
    public Dictionary<string, string> dicRealRes { get; set; } = new();
}
