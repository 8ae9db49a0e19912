namespace Marlo.Core;

/// <summary>One queued decode: the bytes, the record type and who gets the record.</summary>
public class UnSerialData
{
    public byte[] data = Array.Empty<byte>();
    public Type type = typeof(object);
    public OnUnSerializeBack? callback;
}
