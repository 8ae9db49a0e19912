namespace Marlo.Core;

/// <summary>
/// The owner's handler for server messages and connection events. The reader and its buffer are reused
/// for the next message, so the handler reads the body before it returns.
/// </summary>
public delegate void OnSocketMessage(ByteReader buffer, ushort cmd);
