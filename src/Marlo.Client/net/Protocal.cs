namespace Marlo.Core;

/// <summary>
/// Names of the connection events, 100 above the ids the owner actually receives (101 to 104), so that
/// script-side tables can tell them from server message ids.
/// </summary>
public static class Protocal
{
    public const ushort Connect = 201;
    public const ushort Exception = 202;
    public const ushort Disconnect = 203;
    public const ushort ConnectTimeOut = 204;
    public const ushort Refuse = 205;

    public static ushort GetRealProto(ushort value) => (ushort)(value - 100);
}
