namespace Marlo.Core;

/// <summary>Why a connection ended; decides which event id the owner receives.</summary>
public enum DisType
{
    Exception = 0,
    Disconnect = 1,
    ConnectTimeOut = 2,
}
