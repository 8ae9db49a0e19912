namespace Marlo.Core;

/// <summary>The scripts' message callback: message id (or connection event 101 to 104) and a reader over the body.</summary>
public delegate void OnLuaSocketMessage(ushort cmd, ByteReader buffer);
